/*
 * Holds the running totals that one LoadClient raises as it sends requests, and adds those of many
 * clients into one report with Sum.
 */
namespace Backend.Tests.Support;

/// <summary>What one client of a load run sent and was answered (each client counts alone, so no locks).</summary>
public sealed class LoadCounts
{
    public int Requests { get; set; }
    /// <summary>
    /// Raised for accepted statistic updates only; analytics batches are not counted here.
    /// </summary>
    public int Accepted { get; set; }
    public int Retries { get; set; }
    public int NoAnswer { get; set; }
    public int Unavailable { get; set; }
    /// <summary>
    /// Answers with a non-success status other than 503, which has its own count.
    /// </summary>
    public int OtherRefusals { get; set; }
    public int StaleReads { get; set; }

    /// <summary>
    /// Returns a new object and leaves the inputs unchanged; no clients give all zeros.
    /// </summary>
    public static LoadCounts Sum(IEnumerable<LoadCounts> all)
    {
        var sum = new LoadCounts();
        foreach (var c in all)
        {
            sum.Requests += c.Requests;
            sum.Accepted += c.Accepted;
            sum.Retries += c.Retries;
            sum.NoAnswer += c.NoAnswer;
            sum.Unavailable += c.Unavailable;
            sum.OtherRefusals += c.OtherRefusals;
            sum.StaleReads += c.StaleReads;
        }
        return sum;
    }

    public override string ToString() =>
        $"requests {Requests}, retries {Retries}, no answer {NoAnswer}, unavailable {Unavailable}, other refusals {OtherRefusals}, stale reads {StaleReads}";
}
