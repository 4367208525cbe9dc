/*
 * Checks the three layers that notice changed values: obscured values in memory, preferences
 * watched while the game runs, and preferences sealed between runs. All of them report to a
 * TamperDetector, whose findings the tests read as exact text. Edits are imitated by the Overwrite
 * methods or by writing to the host's preferences directly, around the guard. Detection does not
 * stop the game: in memory the good value is restored, while a sealed file is reported and then
 * accepted as it stands.
 */
using Tarmaris.Engine;
using Tarmaris.Packages.AntiTamper;

namespace Tarmaris.Packages.Tests.AntiTamper;

/// <summary>
/// An obscured value has a plain decoy and a masked copy, with a check that tells which of them
/// still holds the truth. Either copy can be edited alone and the value still reads correctly.
/// </summary>
public class ObscuredValueTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(4_567_890)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void An_int_reads_back_what_was_written_and_never_holds_it_plainly_but_in_the_decoy(int value)
    {
        var detector = new TamperDetector();
        // The initialiser assigns through the setter after construction, so this covers a write
        // and not just the starting value.
        var kept = new ObscuredInt("gold balance", detector) { Value = value };
        Assert.Equal(value, kept.Value);
        Assert.True(kept.Verify());
        Assert.False(detector.HasDetected);
    }

    [Fact]
    public void An_edited_decoy_is_reported_once_and_the_real_value_survives()
    {
        var detector = new TamperDetector();
        var seen = new List<string>();
        detector.Detected += seen.Add;
        var gold = new ObscuredInt("gold balance", detector, 500);

        gold.OverwriteDecoy(9_999_999);
        Assert.Equal(500, gold.Value);
        // Reading Value reported the first edit and restored the decoy, so this is a fresh edit.
        // Verify fails for it, yet the list below still holds one entry because the same value is
        // reported once.
        gold.OverwriteDecoy(8_888_888);
        Assert.False(gold.Verify());

        Assert.Equal(new[] { "gold balance changed in memory" }, seen);
        Assert.Equal(500, gold.Value);
        // The failed check above also mended the copies, so a second one passes.
        Assert.True(gold.Verify());
    }

    [Fact]
    public void An_edited_masked_word_is_caught_by_the_check_and_mended_before_a_write_covers_it()
    {
        var detector = new TamperDetector();
        var spins = new ObscuredInt("spin balance", detector, 3);
        spins.OverwriteMasked(12345);
        // The setter has to check the old state before it stores 4, otherwise the write would
        // cover the edit and nobody would learn of it.
        spins.Value = 4;
        Assert.True(detector.HasDetected);
        Assert.Equal(4, spins.Value);
    }

    [Theory]
    [InlineData("")]
    [InlineData("SavedCar")]
    [InlineData("2025-03-05/12:00:00")]
    public void A_text_reads_back_and_its_edits_are_reported(string value)
    {
        var detector = new TamperDetector();
        var kept = new ObscuredString("daily date", detector, value);
        Assert.Equal(value, kept.Value);
        Assert.True(kept.Verify());

        // Appending a character makes the decoy differ from whichever text the case supplies.
        kept.OverwriteDecoy(value + "x");
        Assert.Equal(value, kept.Value);
        Assert.Equal(new[] { "daily date changed in memory" }, detector.Findings);
    }

    [Fact]
    public void An_edited_masked_text_falls_back_to_the_copy_the_check_sum_agrees_with()
    {
        var detector = new TamperDetector();
        var kept = new ObscuredString("daily date", detector, "abc");
        // Only the masked copy is damaged, so the check sum matches the decoy and "abc" is taken
        // from there, the reverse of the decoy edits above.
        kept.OverwriteMaskedChar(0, 'Z');
        Assert.Equal("abc", kept.Value);
        Assert.True(detector.HasDetected);
    }
}

public class GuardedPreferencesTests
{
    [Fact]
    public void Values_written_through_the_guard_read_back_without_findings_and_land_in_the_preferences()
    {
        var host = new GameHost();
        var detector = new TamperDetector();
        var guarded = new GuardedPreferences(host.Prefs, detector);

        guarded.SetInt("_timerNew", 7200);
        guarded.SetString("_dateNew", "2025-03-05/12:00:00");
        // Compares the preferences with what the guard remembers; its own writes must leave the
        // two in step.
        guarded.CheckAll();

        Assert.Equal(7200, guarded.GetInt("_timerNew"));
        Assert.Equal("2025-03-05/12:00:00", guarded.GetString("_dateNew"));
        Assert.Equal(7200, host.Prefs.GetInt("_timerNew"));
        Assert.False(detector.HasDetected);
    }

    [Fact]
    public void A_preference_changed_behind_the_guard_is_reported_and_put_back()
    {
        var host = new GameHost();
        host.Prefs.SetInt("_timerNew", 100);
        var detector = new TamperDetector();
        var guarded = new GuardedPreferences(host.Prefs, detector);
        // This read makes the guard remember 100, which is the value it later puts back.
        Assert.Equal(100, guarded.GetInt("_timerNew"));

        host.Prefs.SetInt("_timerNew", 0);
        // The guard has not read or written this key, so it has nothing to compare and only
        // _timerNew is reported.
        host.Prefs.SetString("_dateNew", "x");
        guarded.CheckAll();

        Assert.Equal(new[] { "preference '_timerNew' changed in memory" }, detector.Findings);
        Assert.Equal(100, host.Prefs.GetInt("_timerNew"));
    }

    [Fact]
    public void A_missing_preference_reads_as_the_default_and_is_not_a_finding()
    {
        var detector = new TamperDetector();
        var guarded = new GuardedPreferences(new GameHost().Prefs, detector);
        Assert.Equal(5, guarded.GetInt("Quality", 5));
        Assert.Equal("", guarded.GetString("_dateNew"));
        guarded.CheckAll();
        Assert.False(detector.HasDetected);
    }
}

/// <summary>
/// Given a secret and a list of keys, the guard stores a seal beside each listed preference and
/// checks the seals when it is constructed. That finds edits made while no guard was running.
/// </summary>
public class SealedPreferencesTests
{
    /// <summary>
    /// The same bytes serve every start, since a seal written in one run has to be checked with the
    /// same secret in the next.
    /// </summary>
    private static readonly byte[] Secret = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
    private static readonly string[] Keys = { "_timerNew", "_dateNew", "DailyRewards.Daily24.end" };

    /// <summary>A profile folder that outlives one host, as the game's does between runs.</summary>
    private static GameHost Run(string folder) => new(new GameHostOptions { DataFolder = folder });

    /// <summary>
    /// Constructing the guard does the checking, so only its detector is of interest here.
    /// </summary>
    private static TamperDetector Start(GameHost host) => new GuardedPreferences(host.Prefs, new TamperDetector(), Secret, Keys).Detector;

    /// <summary>
    /// Pairs each edit with the key that should be reported; null means that no finding is
    /// expected.
    /// </summary>
    public static TheoryData<string, string?> Edits() => new()
    {
        { "nothing edited", null },
        { "a text changed", "_timerNew" },
        { "an int changed", "_dateNew" },
        { "a key removed", "DailyRewards.Daily24.end" },
        { "a key added", "_timerNew" },
        { "an int put where a text was", "_timerNew" },
        { "a seal removed", "_dateNew" },
        { "another key changed", null },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_of_the_file_between_two_runs_is_found_for_the_key_it_touched(string edit, string? found)
    {
        var folder = Directory.CreateTempSubdirectory("tarmaris-seal-").FullName;
        try
        {
            var first = Run(folder);
            var guard = new GuardedPreferences(first.Prefs, new TamperDetector(), Secret, Keys);
            // Left out in this case so that the key can appear later without the guard having
            // written it.
            if (edit != "a key added") guard.SetString("_timerNew", "10:00:00");
            guard.SetInt("_dateNew", 20240517);
            guard.SetString("DailyRewards.Daily24.end", "2024-05-18T10:00:00.0000000Z");
            first.Prefs.SetInt("Quality", 2);
            first.Prefs.Save();

            // The second run has no guard, so its edits change values and leave the seals as they
            // were, like a change to the file itself.
            var second = Run(folder);
            var prefs = second.Prefs;
            switch (edit)
            {
                case "a text changed": prefs.SetString("_timerNew", ""); break;
                case "an int changed": prefs.SetInt("_dateNew", 20240516); break;
                case "a key removed": prefs.DeleteKey("DailyRewards.Daily24.end"); break;
                case "a key added": prefs.SetString("_timerNew", "00:00:01"); break;
                case "an int put where a text was": prefs.SetInt("_timerNew", 0); break;
                // The value is untouched, but a missing seal counts as an edit once the profile is
                // marked as sealed.
                case "a seal removed": prefs.DeleteKey("_dateNew" + GuardedPreferences.SealSuffix); break;
                case "another key changed": prefs.SetInt("Quality", 0); break;
            }
            prefs.Save();

            var third = Run(folder);
            var findings = Start(third).Findings;
            // Saves the seals renewed by the check, without which the next start would report the
            // same edit again.
            third.Prefs.Save();
            Assert.Equal(found is null ? Array.Empty<string>() : new[] { $"preference '{found}' edited in the preferences file" }, findings);
            // Found once: the next start trusts the file as it was found, and the ban is the backend's to give.
            Assert.Empty(Start(Run(folder)).Findings);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_profile_from_before_the_seals_is_sealed_without_a_finding()
    {
        var host = new GameHost();
        host.Prefs.SetString("_timerNew", "10:00:00");
        host.Prefs.SetInt("_dateNew", 20240517);
        // Without the marker, unsealed values are taken as an older profile and sealed; with it,
        // the second start checks them.
        Assert.Empty(Start(host).Findings);
        Assert.Equal(1, host.Prefs.GetInt(GuardedPreferences.SealedMarker));
        Assert.Empty(Start(host).Findings);
    }

    [Fact]
    public void Writes_and_removals_through_the_guard_keep_the_seals_true()
    {
        var host = new GameHost();
        var guard = new GuardedPreferences(host.Prefs, new TamperDetector(), Secret, Keys);
        guard.SetString("_timerNew", "Standby");
        guard.SetInt("_dateNew", 1);
        // Removal through the guard updates the seals too, whereas deleting the key directly in
        // the preferences is reported.
        guard.DeleteKey("_timerNew");
        guard.SetString("Other", "not sealed");
        Assert.False(host.Prefs.HasKey("Other" + GuardedPreferences.SealSuffix));
        Assert.Empty(Start(host).Findings);
    }
}
