namespace Huebook.Fuzz;

/// <summary>
/// One document type the app reads: real samples of it, the app's own reader fed with damaged copies, and
/// the errors that reader documents (anything else escaping it is a fault). <see cref="Read"/> returns false
/// when a save that was accepted would be lost on its next write.
/// </summary>
public sealed record FuzzTarget(string Name, Func<IReadOnlyList<byte[]>> Samples, Func<byte[], bool> Read, Func<Exception, bool> Documented)
{
    public static bool NoneEscapes(Exception _) => false;
}
