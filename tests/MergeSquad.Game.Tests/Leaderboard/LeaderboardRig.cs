using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Storage;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Leaderboard;
using Lb = MergeSquad.Game.Leaderboard.Leaderboard;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Tests.Leaderboard;

/// <summary>A headless world holding a built leaderboard, with its diagnostics caught and its random draws seeded.</summary>
internal sealed class LeaderboardRig
{
    public static readonly TimeSpan WorkTimeout = TimeSpan.FromSeconds(10);

    /// <summary>B: the bottom of the card holder in canvas units, as the builder places it.</summary>
    public const float Bottom = LeaderboardBuilder.ColumnCentreY - LeaderboardBuilder.HolderHeight / 2f;

    private LeaderboardRig(World world, SaveSystem saves, Lb board, StringWriter log)
    {
        World = world;
        Runner = new HeadlessRunner(world);
        Saves = saves;
        Board = board;
        Log = log;
    }

    public World World { get; }

    public HeadlessRunner Runner { get; }

    public SaveSystem Saves { get; }

    public Lb Board { get; }

    public StringWriter Log { get; }

    public string[] LogLines => Log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public int[] Numbers => Board.cards.Select(c => c.number).ToArray();

    public string PlayerLabel => Board.PlayerLabel.Text;

    /// <summary>A world with a leaderboard, not yet shown; <paramref name="stored"/> is the leaderboard's string in the save.</summary>
    public static LeaderboardRig Create(string? stored = null, Action<Lb>? setup = null, int width = 1080, int height = 1920)
    {
        var world = new World(seed: 5);
        world.Screen.Width = width;
        world.Screen.Height = height;
        SaveSystem saves = SaveSystem.InMemory();
        if (stored != null)
        {
            saves.Set(Lb.SaveKey, stored);
        }

        world.SetService(saves);
        Lb board = LeaderboardBuilder.Build(world);
        var log = new StringWriter();
        board.diagnostics = log;
        board.rand = new Random(11);
        setup?.Invoke(board);
        return new LeaderboardRig(world, saves, board, log);
    }

    /// <summary>The y of slot z above the holder's bottom as the column lays it out.</summary>
    public static float SlotY(int z) => Bottom + Lb.SlotStep * (z < 4 ? z + 1 : z + 2);

    /// <summary>A stored column with these numbers, bottom first, each card in its slot.</summary>
    public static string StoredColumn(params int[] numbers)
    {
        var list = new List<Card>();
        for (int i = 0; i < numbers.Length; i++)
        {
            list.Add(new Card
            {
                id = i,
                region = (REGION)(i % 4),
                number = numbers[i],
                name = "Stored" + i,
                position = new Vector3(0f, SlotY(i), 0f),
                spriteIndex = i % 3,
            });
        }

        return JsonText.Serialize(new SavedCards { cardsJSON = list }, LeaderboardJson.Default.SavedCards);
    }

    /// <summary>Shows the leaderboard object and runs the frame that starts it.</summary>
    public LeaderboardRig Show()
    {
        Board.SceneObject.SetActive(true);
        Runner.RunFrames(1);
        return this;
    }

    /// <summary>Runs one frame, first letting any background work of the world finish.</summary>
    public void Frame()
    {
        Assert.True(World.MainThread.WaitForBackgroundWork(WorkTimeout), "background work did not finish");
        Runner.RunFrames(1);
    }

    /// <summary>Runs frames (each after the background work) until the condition holds; returns how many ran.</summary>
    public int RunUntil(Func<bool> condition, string what, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Frame();
        }

        Assert.True(condition(), $"{what} did not happen within {maxFrames} frames");
        return maxFrames;
    }

    /// <summary>Runs the climb to its end (the object hides itself); returns the game seconds it took.</summary>
    public double Climb(int n)
    {
        double start = World.Time;
        Board.MainAction(n);
        FinishClimb();
        return World.Time - start;
    }

    public void FinishClimb() => RunUntil(() => !Board.SceneObject.ActiveSelf, "the end of the climb");

    public static Label RankLabel(Card card) => card.cardObject!.GetComponentsInChildren<Label>(true)[0];

    public static Label NameLabel(Card card) => card.cardObject!.GetComponentsInChildren<Label>(true)[1];

    public static Image FlagImage(Card card) => card.cardObject!.GetComponentsInChildren<Image>(true)[3];

    public static Vector3 ShownPosition(Card card) => CanvasSpace.GetPosition(card.cardObject!.GetComponent<RectTransform>()!);
}
