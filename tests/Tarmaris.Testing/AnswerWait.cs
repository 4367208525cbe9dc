namespace Tarmaris.Testing;

/// <summary>
/// How long a test waits on the wall clock for answers of the real services. Answers come on pool threads; on a
/// loaded machine (a whole suite beside other builds) they can take many seconds, so the bound only stops a hang.
/// </summary>
public static class AnswerWait
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
}
