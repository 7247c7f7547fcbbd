/*
 * Keeps a fixed list of regular-expression patterns and hands out copies of it.
 */
namespace Game.GlobalComponent;

/// <summary>The search patterns of the regular-expression part of the device benchmark.</summary>
public static class Variants
{
    static readonly string[] Patterns =
    [
        "agggtaaa|tttaccct",
        "[cgt]gggtaaa|tttaccc[acg]",
        "a[act]ggtaaa|tttacc[agt]t",
        "ag[act]gtaaa|tttac[agt]ct",
        "agg[act]taaa|ttta[agt]cct",
        "aggg[acg]aaa|ttt[cgt]ccct",
        "agggt[cgt]aa|tt[acg]accct",
        "agggta[cgt]a|t[acg]taccct",
        "agggtaa[cgt]|[acg]ttaccct",
    ];

    /// <summary>
    /// Clones on each read, so a caller's changes cannot reach the shared array; keep the result
    /// when looping.
    /// </summary>
    public static string[] variantsCopy => (string[])Patterns.Clone();
}
