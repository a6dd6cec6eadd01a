using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Presentation.Fight;

/// <summary>
/// Keeps the names over pickups readable when several drop together (a group killed at once): a
/// pickup of the same kind close to an earlier one gives its name to that one, which then reads
/// "SPEED ×3"; names of other kinds that would cross are stacked one line above the other. Only
/// the drawn names move; the pickups fly as the game flies them.
/// </summary>
public sealed class PickupNames : Behaviour
{
    /// <summary>Height of a pickup's name over its middle, in its own units, as its template sets it.</summary>
    public const float BaseHeight = 0.85f;

    /// <summary>One line of names: a glyph's height and a little air.</summary>
    public const float LineHeight = PickupLook.NameSize * 1.25f;

    /// <summary>Pickups of one kind nearer than this, across the picture, share one name.</summary>
    public const float ShareRadius = 1.6f;

    /// <summary>Width of one letter of a name, in shares of its glyph height.</summary>
    public const float LetterWidth = 0.62f;

    // Each pickup with the name over it, found once as it drops.
    private readonly List<(Item Item, TextMesh? Name)> _items = new();
    private readonly List<Placed> _placed = new();
    private readonly Dictionary<(Item.ItemType, int), string> _texts = new();
    private GameFeedback? _feedback;

    /// <summary>Arranges the names of the pickups a level's enemies drop; it dies with the scene.</summary>
    public static PickupNames Create(World w, GameManager gm)
    {
        PickupNames names = w.CreateObject("PickupNames").AddComponent<PickupNames>();
        names._feedback = gm.Feedback;
        gm.Feedback.PickupDropped += names.OnDropped;
        return names;
    }

    /// <summary>The name a pile of <paramref name="count"/> pickups of a kind shows.</summary>
    public static string NameOf(Item.ItemType kind, int count) =>
        count <= 1 ? PickupLook.Name(kind) : $"{PickupLook.Name(kind)} ×{count}";

    protected override void OnDestroy()
    {
        if (_feedback != null)
        {
            _feedback.PickupDropped -= OnDropped;
            _feedback = null;
        }
    }

    private void OnDropped(Item pickup) => _items.Add((pickup, NameTag(pickup)));

    protected override void LateUpdate()
    {
        _items.RemoveAll(static i => !i.Item.IsAlive());
        if (_items.Count == 0)
        {
            return;
        }

        // Across and up as the picture shows them; every pickup faces the camera.
        Camera? camera = World.Rendering.MainCamera;
        Vector3 right = camera?.Transform.Right ?? Vector3.UnitX;
        Vector3 up = camera?.Transform.Up ?? Vector3.UnitY;
        _placed.Clear();

        // In the order they dropped, so a pile keeps its arrangement while it flies.
        foreach ((Item item, TextMesh? name) in _items)
        {
            if (name == null)
            {
                continue;
            }

            Vector3 at = item.Transform.Position;
            float x = Vector3.Dot(at, right), y = Vector3.Dot(at, up);
            int owner = Sharer(item.itemType, x, y);
            if (owner >= 0)
            {
                Placed p = _placed[owner];
                _placed[owner] = p with { Count = p.Count + 1 };
                name.SceneObject.SetActive(false);
                continue;
            }

            name.SceneObject.SetActive(true);
            _placed.Add(new Placed(item.itemType, name, x, y, 1, 0, 0f));
        }

        for (int i = 0; i < _placed.Count; i++)
        {
            Placed p = _placed[i];
            string text = Text(p.Kind, p.Count);
            float half = HalfWidth(text);
            int line = 0;
            while (Crosses(i, p.X, half, p.BaseY + line * LineHeight))
            {
                line++;
            }

            _placed[i] = p with { Line = line, Half = half };
            if (!ReferenceEquals(p.Name.Text, text))
            {
                p.Name.Text = text;
            }

            p.Name.Transform.LocalPosition = new Vector3(0f, BaseHeight + line * LineHeight, 0f);
        }
    }

    /// <summary>The placed name of this kind close enough to take this pickup too, or -1.</summary>
    private int Sharer(Item.ItemType kind, float x, float y)
    {
        for (int j = 0; j < _placed.Count; j++)
        {
            Placed p = _placed[j];
            if (p.Kind == kind && MathF.Abs(p.X - x) < ShareRadius && MathF.Abs(p.BaseY - y) < ShareRadius)
            {
                return j;
            }
        }

        return -1;
    }

    private bool Crosses(int upTo, float x, float half, float y)
    {
        for (int j = 0; j < upTo; j++)
        {
            Placed q = _placed[j];
            float qy = q.BaseY + q.Line * LineHeight;
            if (MathF.Abs(q.X - x) < half + q.Half && MathF.Abs(qy - y) < LineHeight)
            {
                return true;
            }
        }

        return false;
    }

    private static float HalfWidth(string text) => text.Length * PickupLook.NameSize * LetterWidth * 0.5f;

    private string Text(Item.ItemType kind, int count)
    {
        if (!_texts.TryGetValue((kind, count), out string? text))
        {
            text = NameOf(kind, count);
            _texts[(kind, count)] = text;
        }

        return text;
    }

    private static TextMesh? NameTag(Item item)
    {
        Transform? t = item.Transform.Find("Name");
        return t?.SceneObject.GetComponent<TextMesh>();
    }

    // Line and Half are set once the name is placed; only earlier names are read back.
    private readonly record struct Placed(Item.ItemType Kind, TextMesh Name, float X, float BaseY, int Count, int Line, float Half);
}
