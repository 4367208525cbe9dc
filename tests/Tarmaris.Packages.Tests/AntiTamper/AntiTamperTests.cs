using Tarmaris.Engine;
using Tarmaris.Packages.AntiTamper;

namespace Tarmaris.Packages.Tests.AntiTamper;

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
        gold.OverwriteDecoy(8_888_888);
        Assert.False(gold.Verify());

        Assert.Equal(new[] { "gold balance changed in memory" }, seen);
        Assert.Equal(500, gold.Value);
        Assert.True(gold.Verify());
    }

    [Fact]
    public void An_edited_masked_word_is_caught_by_the_check_and_mended_before_a_write_covers_it()
    {
        var detector = new TamperDetector();
        var spins = new ObscuredInt("spin balance", detector, 3);
        spins.OverwriteMasked(12345);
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

        kept.OverwriteDecoy(value + "x");
        Assert.Equal(value, kept.Value);
        Assert.Equal(new[] { "daily date changed in memory" }, detector.Findings);
    }

    [Fact]
    public void An_edited_masked_text_falls_back_to_the_copy_the_check_sum_agrees_with()
    {
        var detector = new TamperDetector();
        var kept = new ObscuredString("daily date", detector, "abc");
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
        Assert.Equal(100, guarded.GetInt("_timerNew"));

        host.Prefs.SetInt("_timerNew", 0);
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
