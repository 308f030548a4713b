/*
 * Keeps the layout of the track pieces as text and turns one piece's line into values the builder
 * can use. PieceDesigner.Piece calls Of with a piece number and gets back the groups in track
 * order plus the tape place for the extras. Piece then looks each name up with GroupOf, hands the
 * group a tape opened at Start, and moves the open lane by a draw taken at LaneAt. Nothing is
 * cached: a line is split afresh on each call, so a malformed line shows up only when its piece is
 * asked for.
 */
namespace Rondivex.ContentBuild;

/// <summary>
/// What each random track piece holds, as its designer laid it out: line n is piece n, its obstacle groups from the
/// piece's start to its finish, each as "Group@start-end", then "extra@k". A group reads the piece's random tape
/// (<see cref="PieceStream"/>) from its start; the lane left open for the next group is drawn at its end; the
/// extras that make sure a piece has something white and something deadly read from k. The places are fixed, so a
/// group that draws more or fewer numbers, or another group written into one line, changes that piece alone.
/// To put a new group into a piece, write its name over a group of that piece's line (its places stay).
/// </summary>
public static class PiecePlans
{
    /// <summary>
    /// The index is the piece number, so the empty entry at 0 only shifts the rest to start at 1,
    /// and Of refuses to read it. Add new pieces at the end: a line inserted in the middle
    /// renumbers those after it, and the number also sets a piece's tape seed, its difficulty and
    /// the groups GroupOf lets it hold. Place 0 appears in no line because Piece draws the first
    /// open lane there. A name must match its module method exactly, including case, and its band
    /// must begin at or before the piece, or GroupOf throws.
    /// </summary>
    static readonly string[] Lines =
    [
        "",
        "Gate@1-1 extra@2",
        "Pillars@1-2 extra@3",
        "WhiteCrowd@1-8 extra@9",
        "Slider@1-2 extra@3",
        "FlashBlock@1-1 extra@2",
        "Mover@1-1 extra@2",
        "Gate@1-1 extra@2",
        "Pillars@1-3 extra@4",
        "WhiteCrowd@1-8 extra@9",
        "Slider@1-3 extra@4",
        "FlashBlock@1-2 extra@3",
        "Mover@1-1 extra@2",
        "WhiteCrowd@2-9 Gate@11-11 extra@12",
        "Mover@2-2 Slider@4-5 extra@6",
        "Slider@2-3 FlashBlock@5-6 extra@7",
        "Gate@2-2 WhiteCrowd@4-11 extra@12",
        "FlashBlock@2-2 WhiteCrowd@4-11 extra@12",
        "Pillars@2-3 Slider@5-6 extra@7",
        "Mover@2-2 Gate@4-4 extra@5",
        "WhiteCrowd@2-9 Gate@11-11 extra@12",
        "Gate@2-2 Slider@4-6 extra@7",
        "Slider@2-4 Gate@6-6 extra@7",
        "Pillars@2-4 Slider@6-7 extra@8",
        "FlashBlock@2-2 Pillars@4-6 extra@7",
        "WhiteCrowd@2-9 Gate@11-11 extra@12",
        "Mover@2-2 FlashBlock@4-5 extra@6",
        "Slider@2-3 WhiteCrowd@5-12 extra@13",
        "Gate@2-2 WhiteCrowd@4-11 extra@12",
        "FlashBlock@2-2 WhiteCrowd@4-11 extra@12",
        "Pillars@2-3 WhiteCrowd@5-12 extra@13",
        "Mover@2-2 Gate@4-4 extra@5",
        "WhiteCrowd@2-9 Pillars@11-13 extra@14",
        "Gate@2-2 Slider@4-5 extra@6",
        "Slider@2-4 Mover@6-6 extra@7",
        "Pillars@2-4 WhiteCrowd@6-13 extra@14",
        "MovingRow@1-1 Wheel@3-3 extra@4",
        "Hammer@1-2 ColourWalk@4-5 Mover@7-7 extra@8",
        "ColourWalk@1-2 ThrownWhites@4-9 extra@10",
        "MarkerBall@1-1 SwingGate@3-3 WhiteCrowd@5-12 extra@13",
        "RisingWhites@1-5 Wheel@7-7 extra@8",
        "SwingGate@1-1 FlashBlock@3-3 RisingWhites@5-9 extra@10",
        "ThrownWhites@1-6 WhiteCrowd@8-15 extra@16",
        "Wheel@1-1 ThrownWhites@3-8 MovingRow@10-10 extra@11",
        "MovingRow@1-1 WhiteCrowd@3-10 extra@11",
        "Hammer@1-3 Pillars@5-7 WhiteCrowd@9-16 extra@17",
        "ColourWalk@1-2 ThrownWhites@4-9 extra@10",
        "MarkerBall@1-1 Pillars@3-5 WhiteCrowd@7-14 extra@15",
        "RisingWhites@1-5 Slider@7-8 extra@9",
        "SwingGate@1-1 ColourWalk@3-4 ThrownWhites@6-11 extra@12",
        "ThrownWhites@1-6 SwingGate@8-8 extra@9",
        "Wheel@1-1 Slider@3-4 ColourWalk@6-7 extra@8",
        "Gate@2-2 MovingRow@4-4 extra@5",
        "MarkerBall@2-2 ColourWalk@4-5 Gate@7-7 extra@8",
        "Slider@2-3 ThrownWhites@5-10 extra@11",
        "SwingGate@2-2 WhiteCrowd@4-11 Slider@13-14 extra@15",
        "Mover@2-4 MarkerBall@6-7 extra@8",
        "Wheel@2-3 Gate@6-6 RisingWhites@8-12 extra@13",
        "Hammer@2-4 Mover@6-8 extra@9",
        "WhiteCrowd@2-9 SwingGate@11-11 ThrownWhites@13-18 extra@19",
        "RisingWhites@2-6 Slider@8-10 extra@11",
        "FlashBlock@2-2 RisingWhites@4-8 Gate@10-10 extra@11",
        "ThrownWhites@2-7 Slider@9-10 extra@11",
        "MovingRow@2-2 WhiteCrowd@4-11 MarkerBall@13-13 extra@14",
        "Gate@2-2 Hammer@4-6 extra@7",
        "ColourWalk@2-3 Mover@5-7 FlashBlock@9-9 extra@10",
        "Slider@2-3 RisingWhites@5-9 extra@10",
        "SwingGate@2-2 Slider@4-6 WhiteCrowd@8-15 extra@16",
        "Mover@2-4 MovingRow@6-6 extra@7",
        "Wheel@2-3 ColourWalk@5-6 SwingGate@8-8 extra@9",
        "Hammer@2-3 WhiteCrowd@6-13 extra@14",
        "Tower@1-1 Shredder@3-4 MarkerBall@6-6 extra@7",
        "Grower@1-1 FlashBlock@3-3 SwingGate@5-5 extra@6",
        "Crusher@1-1 MarkerBall@3-3 Blinker@5-5 extra@6",
        "Blinker@1-1 Tower@3-3 Slider@5-6 extra@7",
        "Shredder@1-1 Pillars@3-5 SwingGate@7-7 extra@8",
        "Tower@1-1 MovingRow@3-3 Crusher@5-5 extra@6",
        "Grower@1-1 SwingGate@3-3 Slider@5-7 extra@8",
        "Crusher@1-1 Shredder@3-3 ColourWalk@5-6 extra@7",
        "Blinker@1-2 Mover@4-6 Slider@8-9 extra@10",
        "Shredder@1-2 MarkerBall@4-5 MovingRow@7-7 extra@8",
        "Shredder@2-3 Hammer@5-6 Crusher@8-8 extra@9",
        "RisingWhites@2-6 Tower@8-8 Gate@10-10 extra@11",
        "WhiteCrowd@2-11 Pillars@13-15 ColourWalk@17-18 extra@19",
        "Wheel@2-2 RisingWhites@4-8 Mover@10-12 extra@13",
        "Mover@2-4 WhiteCrowd@6-15 Gate@17-17 extra@18",
        "Crusher@2-2 Pillars@4-6 WhiteCrowd@8-17 extra@18",
        "ColourWalk@2-3 MovingRow@5-5 RisingWhites@7-11 extra@12",
        "Gate@2-2 SwingGate@4-5 Grower@8-8 extra@9",
        "SwingGate@2-2 Crusher@4-4 Wheel@6-6 extra@7",
        "Slider@2-3 MovingRow@5-5 Gate@7-7 extra@8",
        "Tower@2-2 MovingRow@4-4 MarkerBall@6-6 extra@7",
        "Spinner@1-2 Blinker@5-5 MovingRow@7-7 extra@8",
        "Spinner@1-1 FlashBlock@3-3 Mover@5-7 extra@8",
        "RisingWhites@2-6 Crusher@8-8 Wheel@10-11 extra@12",
        "Pillars@2-5 Crusher@7-7 Tower@9-9 extra@10",
        "Wheel@2-2 Slider@5-7 MarkerBall@9-10 extra@11",
        "Mover@2-4 Shredder@6-6 MovingRow@8-8 extra@9",
        "Crusher@2-2 WhiteCrowd@4-13 MarkerBall@15-15 extra@16",
        "ColourWalk@2-3 WhiteCrowd@5-14 Slider@16-17 extra@18",
        "Gate@2-2 Wheel@4-4 WhiteCrowd@6-15 extra@16",
        "SwingGate@2-2 Shredder@4-4 ColourWalk@6-7 extra@8",
        "Slider@2-3 Pillars@5-7 Grower@9-9 extra@10",
        "Grower@2-3 Hammer@5-7 MarkerBall@9-9 extra@10",
        "MovingRow@2-2 Wheel@4-5 FlashBlock@7-7 extra@8",
        "Shredder@2-2 Blinker@4-4 Pillars@6-8 extra@9",
        "RisingWhites@2-6 Blinker@8-8 MovingRow@10-10 extra@11",
        "Pillars@2-4 Blinker@6-6 Wheel@8-8 extra@9",
        "Wheel@2-2 ThrownWhites@4-9 Pillars@11-13 extra@14",
        "FlashBlock@2-2 Shredder@4-4 ThrownWhites@6-11 extra@12",
        "Crusher@2-2 Slider@4-5 Mover@7-9 extra@10",
        "ColourWalk@2-3 Shredder@5-5 Hammer@7-8 extra@9",
        "Spinner@2-2 FlashBlock@5-5 RisingWhites@7-11 extra@12",
        "SwingGate@2-2 RisingWhites@5-9 Shredder@11-12 extra@13",
        "Slider@2-4 Wheel@6-6 MovingRow@9-9 extra@10",
        "Tower@2-2 ColourWalk@4-5 Gate@7-7 extra@8",
        "MovingRow@2-2 Tower@4-4 ColourWalk@6-7 extra@8",
        "Shredder@2-2 Spinner@4-4 Tower@6-6 extra@7",
        "MarkerBall@2-2 FlashBlock@4-4 Mover@6-8 extra@9",
        "Pillars@2-4 ThrownWhites@6-11 Hammer@13-14 extra@15",
        "ThrownWhites@2-7 SwingGate@9-9 Pillars@11-13 extra@14",
        "FlashBlock@2-2 Spinner@4-4 ColourWalk@6-7 extra@8",
        "Crusher@2-2 FlashBlock@4-4 Grower@6-6 extra@7",
        "Hammer@2-3 Tower@5-5 Mover@7-9 extra@10",
        "Spinner@2-2 Tower@4-4 RisingWhites@6-10 extra@11",
        "SwingGate@2-2 Gate@4-4 Pillars@6-8 extra@9",
        "WhiteCrowd@2-11 Blinker@13-13 SwingGate@15-15 extra@16",
        "Tower@2-2 MarkerBall@4-4 Crusher@6-6 extra@7",
        "MovingRow@2-2 Grower@4-5 WhiteCrowd@7-16 extra@17",
        "Blinker@2-2 Gate@4-4 SwingGate@6-6 extra@7",
        "MarkerBall@2-2 Mover@4-6 Gate@8-8 extra@9",
        "Pillars@2-4 ColourWalk@6-7 MarkerBall@9-9 extra@10",
        "ThrownWhites@2-7 WhiteCrowd@9-18 Mover@20-22 extra@23",
        "FlashBlock@2-2 Gate@4-4 Mover@6-8 extra@9",
        "Grower@2-2 Mover@4-6 Hammer@8-9 extra@10",
        "Hammer@2-3 RisingWhites@5-9 Wheel@11-11 extra@12",
        "Spinner@2-2 Grower@4-4 MovingRow@6-6 extra@7",
        "RisingWhites@2-6 Blinker@8-9 Spinner@11-11 extra@12",
        "WhiteCrowd@2-11 Spinner@13-13 RisingWhites@15-19 extra@20",
        "Tower@2-2 RisingWhites@4-8 Spinner@10-10 extra@11",
        "Mover@2-4 Spinner@6-6 ColourWalk@8-9 extra@10",
        "Blinker@2-2 Pillars@4-6 Mover@8-10 extra@11",
        "MarkerBall@2-2 MovingRow@4-4 Grower@6-6 extra@7",
        "Gate@2-2 ThrownWhites@4-9 Spinner@11-11 extra@12",
        "ThrownWhites@2-7 Tower@9-9 WhiteCrowd@11-20 extra@21",
        "FlashBlock@2-2 Pillars@4-6 ThrownWhites@8-13 extra@14",
        "Grower@2-2 MovingRow@4-4 Hammer@6-8 extra@9",
        "Hammer@2-3 Mover@5-7 Crusher@9-9 extra@10",
        "Shredder@2-2 Crusher@4-4 WhiteCrowd@6-15 extra@16",
        "RisingWhites@2-6 Spinner@8-9 Gate@11-11 extra@12",
        "WhiteCrowd@2-11 Pillars@13-15 SwingGate@17-17 extra@18",
        "Wheel@2-2 RisingWhites@5-9 MovingRow@11-11 extra@12",
        "Mover@2-4 Tower@6-6 MarkerBall@8-8 extra@9",
        "Blinker@2-2 WhiteCrowd@4-13 Wheel@15-16 extra@17",
        "ColourWalk@2-3 RisingWhites@5-9 Blinker@11-12 extra@13",
    ];

    /// <summary>One group of a piece: its name (a method of the module classes) and where it reads the tape.</summary>
    public readonly record struct Slot(string Group, int Start, int LaneAt);

    /// <summary>The groups of piece <paramref name="n"/> and where its extras read the tape.</summary>
    public static (Slot[] slots, int extraAt) Of(int n)
    {
        // Rejects 0 as well as negatives, since entry 0 is only a filler; the highest number
        // accepted is Lines.Length - 1.
        if (n < 1 || n >= Lines.Length) throw new ArgumentOutOfRangeException(nameof(n), $"piece {n} has no line in PiecePlans");
        // Order matters here: Piece spreads the slots evenly from the start of the track to its
        // end, giving each an equal share of the length, so two groups sit at a quarter and three
        // quarters of it.
        var slots = new List<Slot>();
        // -1 stands for "no extra word seen yet". A line cannot produce it, because the dash is
        // the separator and a negative number would be split apart and fail to parse.
        int extraAt = -1;
        // Piece 13, "WhiteCrowd@2-9 Gate@11-11 extra@12", gives the slots (WhiteCrowd, 2, 9) and
        // (Gate, 11, 11) and extraAt 12. Dropping empty entries lets doubled spaces between words
        // pass.
        foreach (var word in Lines[n].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // IndexOf gives -1 when there is no @ and 0 when nothing stands before it; the test
            // for above 0 on the next line turns both into an error that quotes the word.
            int at = word.IndexOf('@');
            var name = at > 0 ? word[..at] : throw new FormatException($"piece {n}: '{word}' is not Group@start-end");
            // The number of places decides what the word is: one place is accepted only for
            // "extra", two make a group, and other counts throw. "Gate@11-11" gives "11" and "11",
            // while "extra@12" gives the single "12".
            var places = word[(at + 1)..].Split('-');
            // Several extra words would not clash; the last one wins. An extra written with two
            // places falls through to the next branch and becomes a slot named "extra", which
            // GroupOf later refuses as an unknown group. Text that is not a number fails inside
            // int.Parse, whose message lacks the piece number. The invariant culture keeps parsing
            // independent of the machine's language settings.
            if (name == "extra" && places.Length == 1) extraAt = int.Parse(places[0], System.Globalization.CultureInfo.InvariantCulture);
            else if (places.Length == 2)
                slots.Add(new Slot(name, int.Parse(places[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(places[1], System.Globalization.CultureInfo.InvariantCulture)));
            else throw new FormatException($"piece {n}: '{word}' is not Group@start-end");
        }
        // Catches what the loop cannot see word by word: a line without its extra, or without a
        // single group. An empty line also ends here, as it yields no words. The extra place is
        // required even though Piece draws from it only when the groups bring no "Default" or no
        // "Obstacle" material.
        if (extraAt < 0 || slots.Count == 0) throw new FormatException($"piece {n}: a line needs its groups and extra@k");
        // The array is new on each call, so a caller may change it without touching the table. The
        // last slot's LaneAt counts too: Piece moves the lane once more after the last group, and
        // the extra pillars are placed around that lane.
        return (slots.ToArray(), extraAt);
    }

    /// <summary>
    /// Counts the empty entry at 0, so the last piece is Count - 1 and a loop over the pieces runs
    /// from 1 while n &lt; Count. It follows the table by itself, whereas PieceDesigner.Count is a
    /// separate constant that a longer table does not move.
    /// </summary>
    public static int Count => Lines.Length;
}
