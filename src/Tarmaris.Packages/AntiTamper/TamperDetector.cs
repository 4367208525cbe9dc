namespace Tarmaris.Packages.AntiTamper;

/// <summary>
/// Collects what the guarded values found. Each finding is raised once; the game reports it to its backend,
/// which bans the account.
/// </summary>
public sealed class TamperDetector
{
    private readonly List<string> _findings = new();

    /// <summary>Raised once per finding, with a short description such as "gold balance changed in memory".</summary>
    public event Action<string>? Detected;

    public IReadOnlyList<string> Findings => _findings;

    public bool HasDetected => _findings.Count > 0;

    internal void Report(string finding)
    {
        if (_findings.Contains(finding)) return;
        _findings.Add(finding);
        Detected?.Invoke(finding);
    }
}
