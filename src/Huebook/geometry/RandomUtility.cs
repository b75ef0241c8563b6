/*
 * Reorders a list at random; lists of zero or one item stay as they are.
 */
namespace Huebook.Geometry;

public static class RandomUtility
{
    private static readonly Random random = new();

    /// <summary>Shuffles in place (Fisher-Yates from the end).</summary>
    public static void ShuffleList<T>(IList<T> list)
    {
        for (int n = list.Count; n >= 2; n--)
        {
            // k may equal n - 1, which leaves that item in place and keeps every order reachable.
            int k = random.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}
