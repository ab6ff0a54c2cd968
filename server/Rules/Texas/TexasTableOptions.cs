using msg;

namespace Nebrix.Server;

/// <summary>
/// How the dev server's hold'em dealer runs its tables: the deck, the pace and the robots. Every time is
/// measured on the server clock (<see cref="DevServerOptions.Clock"/>), so tests move a pinned clock
/// instead of sleeping.
/// </summary>
public sealed class TexasTableOptions
{
    /// <summary>Random start value of the deck shuffle; null: a different one on every run.</summary>
    public int? RandomStart { get; set; }

    /// <summary>
    /// Test hook: the cards of the n-th hand the server deals (1, 2, ...), top of the deck first; null or a
    /// short list leaves the rest shuffled. Cards are dealt two to each player from the small blind round,
    /// then three for the flop, one for the turn, one for the river (no burn cards).
    /// </summary>
    public Func<int, IReadOnlyList<CardInfo>?>? Deck { get; set; }

    /// <summary>
    /// A human's time to act. The client's turn ring shows 8 s; one more second covers the trip, after which
    /// the player checks when nothing is to be called and folds otherwise.
    /// </summary>
    public TimeSpan TurnTime { get; set; } = TimeSpan.FromSeconds(9);

    /// <summary>A robot's pause before it acts.</summary>
    public TimeSpan RobotThinkTime { get; set; } = TimeSpan.FromSeconds(1.5);

    /// <summary>After a human sits down, robots join the table after this long.</summary>
    public TimeSpan RobotJoinDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>After a human sits down the next hand waits at least this long (the client counts down 7 to 9 s).</summary>
    public TimeSpan FirstHandDelay { get; set; } = TimeSpan.FromSeconds(9);

    /// <summary>From the result to the end of the hand: the time to show one's cards.</summary>
    public TimeSpan ResultTime { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>From the end of one hand to the start of the next.</summary>
    public TimeSpan HandPause { get; set; } = TimeSpan.FromSeconds(4);

    /// <summary>Robots kept at a table that has a human, while seats are free.</summary>
    public int Robots { get; set; } = 2;

    /// <summary>A robot calls up to this many big blinds and folds to more.</summary>
    public int RobotCallLimitBlinds { get; set; } = 4;

    /// <summary>How often the dealer looks at the clock (real time).</summary>
    public TimeSpan TickInterval { get; set; } = TimeSpan.FromMilliseconds(50);
}
