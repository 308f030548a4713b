namespace Rondivex.ContentBuild;

/// <summary>
/// A piece's random numbers as one numbered tape: the sequence of <see cref="Random"/> from the piece's seed, whose
/// draws are counted. A group of the piece reads the tape from a fixed place of its own (<see cref="At"/>), so what
/// a group draws, and how many numbers, changes nothing in the other groups of the piece or in other pieces.
/// </summary>
public sealed class PieceStream(int seed)
{
    public int Seed { get; } = seed;

    /// <summary>The tape from draw <paramref name="position"/> on (each of Next and NextDouble takes one draw).</summary>
    public Tape At(int position)
    {
        var tape = new Tape(Seed);
        for (int i = 0; i < position; i++) tape.NextDouble();
        tape.Drawn = position;
        return tape;
    }

    /// <summary>A <see cref="Random"/> that counts its draws; the numbers are those of <c>new Random(seed)</c>.</summary>
    public sealed class Tape(int seed) : Random(seed)
    {
        public int Drawn { get; internal set; }

        protected override double Sample()
        {
            Drawn++;
            return base.Sample();
        }
    }
}
