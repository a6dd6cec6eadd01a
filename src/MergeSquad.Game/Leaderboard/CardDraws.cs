namespace MergeSquad.Game.Leaderboard;

/// <summary>
/// How a generation draws a card's name and flag. Both generations make a card the same way
/// (<see cref="CardMaker"/>); they differ only here, and on purpose:
/// the cards made on the main thread draw from the world's random source, and a Hindu card there
/// takes two names; the cards a climb makes on a background task may not touch the world's source
/// (it belongs to the main thread), so they draw from the leaderboard's own source, take one name
/// for every region, and never the last flag of a longer list. Each keeps the order of its draws.
/// </summary>
public abstract class CardDraws
{
    public abstract string Name(REGION region, List<Card> names);

    public abstract int Flag(int flagCount);

    /// <summary>The main thread's draws.</summary>
    public sealed class OnMainThread(GameRandom random) : CardDraws
    {
        public override string Name(REGION region, List<Card> names)
        {
            string first = names[random.Range(0, names.Count)].name;
            return region == REGION.Hindu ? first + " " + names[random.Range(0, names.Count)].name : first;
        }

        public override int Flag(int flagCount) => random.Range(0, flagCount);
    }

    /// <summary>The background task's draws.</summary>
    public sealed class InBackground(Random random) : CardDraws
    {
        public override string Name(REGION region, List<Card> names) => names[random.Next(0, names.Count)].name;

        public override int Flag(int flagCount) => flagCount > 1 ? random.Next(0, flagCount - 1) : 0;
    }
}
