namespace Homestand.Tests;

/// <summary>
/// The reliability suite's size and its figures. In the ordinary test run each check runs at a
/// reduced size; tools/reliability sets HOMESTAND_RELIABILITY=full for the long form and names a
/// file in HOMESTAND_RELIABILITY_REPORT where every check adds the line with its figures.
/// </summary>
public static class Reliability
{
    public const string Category = "Reliability";

    public static bool Full => Environment.GetEnvironmentVariable("HOMESTAND_RELIABILITY") == "full";

    public static int Size(int reduced, int full) => Full ? full : reduced;

    static readonly object gate = new();

    public static void Report(string line)
    {
        string? path = Environment.GetEnvironmentVariable("HOMESTAND_RELIABILITY_REPORT");
        if (string.IsNullOrEmpty(path)) return;
        lock (gate) File.AppendAllText(path, line + Environment.NewLine);
    }
}
