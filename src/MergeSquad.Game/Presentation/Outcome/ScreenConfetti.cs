using MergeSquad.Engine.UI;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Presentation.Outcome;

/// <summary>
/// A celebration over the whole screen: paper pieces rain from above the top edge, sway, spin
/// and tumble (a piece seen edge-on narrows) as they fall out at the bottom. A fixed set of
/// pieces, thrown in over the first seconds and not reused once fallen.
/// </summary>
public sealed class ScreenConfetti : Behaviour
{
    public const float ThrowTime = 2.6f;

    public static readonly IReadOnlyList<Color> Colours =
    [
        Color.FromHex("#FF5A5F"), Color.FromHex("#FFD166"), Color.FromHex("#06D6A0"), Color.FromHex("#4ECDC4"),
        Color.FromHex("#A06CD5"), Color.FromHex("#FF9F1C"), Color.FromHex("#3A86FF"), Color.FromHex("#FFFFFF"),
    ];

    public RectTransform[] pieces = Array.Empty<RectTransform>();
    public UiLook[] looks = Array.Empty<UiLook>();

    private readonly Random _random = new(11);
    private Piece[] _state = Array.Empty<Piece>();
    private float _age;
    private bool _running;

    /// <summary>Pieces now on the screen or about to enter it.</summary>
    public int Falling { get; private set; }

    public bool Running => _running;

    public void Play()
    {
        if (_running)
        {
            return;
        }

        _running = true;
        _age = 0f;
        _state = new Piece[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            float r() => (float)_random.NextDouble();
            _state[i] = new Piece
            {
                Start = ThrowTime * MathF.Pow(r(), 1.4f),
                X = r(),
                Y = 40f + r() * 260f,
                Fall = 330f + r() * 300f,
                Sway = 25f + r() * 55f,
                SwaySpeed = 1.6f + r() * 2.4f,
                Phase = r() * MathF.PI * 2f,
                Spin = (r() - 0.5f) * 720f,
                Flip = 4f + r() * 8f,
                Width = 20f + r() * 18f,
                Height = 11f + r() * 9f,
            };
            Image img = pieces[i].SceneObject.RequireComponent<Image>();
            img.Color = Colours[i % Colours.Count];
            pieces[i].SceneObject.SetActive(false);
        }

        Falling = pieces.Length;
    }

    protected override void LateUpdate()
    {
        if (!_running)
        {
            return;
        }

        float dt = World.DeltaTime;
        _age += dt;
        float sf = World.Ui.ScaleFactor;
        // The rain is laid out in units of the window's long side over 1920, so a landscape window
        // gets pieces as big and as dense as a portrait one; k turns those units into reference units.
        float unit = MathF.Max(World.Screen.Width, World.Screen.Height) / UiSystem.ReferenceHeight;
        float k = unit / sf;
        float width = World.Screen.Width / unit;
        float height = World.Screen.Height / unit;
        int falling = 0;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref Piece p = ref _state[i];
            if (p.Done)
            {
                continue;
            }

            float t = _age - p.Start;
            RectTransform rt = pieces[i];
            if (t < 0f)
            {
                falling++;
                continue;
            }

            float y = height + p.Y - p.Fall * t;
            if (y < -60f)
            {
                p.Done = true;
                rt.SceneObject.SetActive(false);
                continue;
            }

            if (!rt.SceneObject.ActiveSelf)
            {
                rt.SceneObject.SetActive(true);
            }

            falling++;
            float x = p.X * width + MathF.Sin(p.Phase + t * p.SwaySpeed) * p.Sway;
            rt.AnchoredPosition = new Vector2(x, y) * k;
            rt.SizeDelta = new Vector2(p.Width * (0.25f + 0.75f * MathF.Abs(MathF.Cos(p.Phase + t * p.Flip))), p.Height) * k;
            looks[i].Rotation = p.Phase * 57.3f + t * p.Spin;
        }

        Falling = falling;
        if (falling == 0)
        {
            _running = false;
        }
    }

    private struct Piece
    {
        public float Start;
        public float X;
        public float Y;
        public float Fall;
        public float Sway;
        public float SwaySpeed;
        public float Phase;
        public float Spin;
        public float Flip;
        public float Width;
        public float Height;
        public bool Done;
    }
}
