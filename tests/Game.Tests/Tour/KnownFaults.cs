namespace Game.Tests.Tour;

/// <summary>
/// The faults the tour still finds, each by its id: screen | language/state | check | element. The tour fails
/// on a fault missing here and on an entry here that no longer occurs: a mend takes its entries off, nothing is
/// ever added. A run writes the list as it found it to TestResults/tour-known-faults.txt.
/// </summary>
public static class KnownFaults
{
    // Empty: every fault the tour finds fails it.
    public static readonly string[] All = [];
}
