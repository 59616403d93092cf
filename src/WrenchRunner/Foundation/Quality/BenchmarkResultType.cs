namespace WrenchRunner.Foundation;

/// <summary>The first-run device benchmark's verdict, stored as an integer preference (there is no member 0).</summary>
public enum BenchmarkResultType
{
    Poor = 1,
    Good = 2,
    Great = 3,
}
