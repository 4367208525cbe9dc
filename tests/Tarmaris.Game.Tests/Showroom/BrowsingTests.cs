/*
 * Exercises stepping through the car list, the position kept in the host's Prefs, and the
 * automatic selection 2 s after start. The wrap cases drive a lone ScriptableObjectChanger; the
 * other tests build a ShowroomScene, whose changer picks the car that its display shows. A saved
 * position has to be written in the beforeLoad callback, because the scene reads it while
 * starting. Owned cars arrive through player.Answer, before or after the scene is built, and the
 * timed tests then step the host's clock around the 2 s mark.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Tests.Showroom;

public class BrowsingTests
{
    /// <summary>
    /// An overshoot lands on the far end itself and the surplus is dropped: 0 with step -3 gives 4,
    /// where a modulo would give 2. The extreme steps guard against overflow: 4 + int.MaxValue
    /// summed as an int turns negative and would land on the last car instead of the first.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 1, 0)]
    [InlineData(5, 0, -1, 4)]
    [InlineData(5, 2, 5, 0)]    // position 7 of 5 lands on the first, no modulo
    [InlineData(5, 0, -3, 4)]
    [InlineData(5, 3, 0, 3)]
    [InlineData(5, 1, 2, 3)]
    [InlineData(5, 0, int.MaxValue, 0)]
    [InlineData(5, 4, int.MaxValue, 0)]
    [InlineData(5, 0, int.MinValue, 4)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(1, 0, -1, 0)]
    public void Steps_wrap_to_the_opposite_end(int count, int from, int step, int expected)
    {
        var host = new GameHost();
        var changer = host.CreateObject("List").AddComponent<ScriptableObjectChanger>();
        // The list is cut to the count under test, so the wrap point comes from the list's length
        // and not from the full catalog.
        changer.scriptableObjects.AddRange(CarCatalog.All.Take(count));
        changer.currentIndex = from;
        changer.ChangeScriptableObject(step);
        Assert.Equal(expected, changer.currentIndex);
    }

    [Fact]
    public void The_first_start_writes_0_and_shows_the_first_car()
    {
        var scene = new ShowroomScene();
        // The fallback of -1 tells a stored 0 from a missing key, which a fallback of 0 would
        // hide.
        Assert.Equal(0, scene.Host.Prefs.GetInt(ScriptableObjectChanger.SavedCarKey, -1));
        Assert.True(scene.Host.Prefs.HasKey(ScriptableObjectChanger.SavedCarKey));
        Assert.Same(CarCatalog.All[0], scene.Display.currentCar);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(99, 0)]   // past the end: the first car
    [InlineData(-5, 10)]  // negative: the last car
    public void The_saved_position_is_shown_at_start(int saved, int shown)
    {
        // The position must be in Prefs before the scene loads; set afterwards, it would come too
        // late for the start that is tested here.
        var scene = new ShowroomScene(beforeLoad: h => h.Prefs.SetInt(ScriptableObjectChanger.SavedCarKey, saved));
        Assert.Equal(shown, scene.Changer.currentIndex);
        Assert.Same(CarCatalog.All[shown], scene.Display.currentCar);
        // Showing a car at start does not correct the stored value: a saved 99 shows car 0 and
        // stays 99.
        Assert.Equal(saved, scene.Host.Prefs.GetInt(ScriptableObjectChanger.SavedCarKey));
    }

    [Fact]
    public void Only_an_owned_car_shown_is_saved()
    {
        var scene = new ShowroomScene();
        scene.Player.Answer("Montego_Coupe");
        scene.Browse(+1); // Brava, not owned
        scene.Browse(+1); // Falcon, not owned
        // Still the 0 written by the first start, as neither car passed on the way is owned.
        Assert.Equal(0, scene.Host.Prefs.GetInt(ScriptableObjectChanger.SavedCarKey));
        scene.Browse(+1); // Montego, owned
        Assert.Equal(3, scene.Host.Prefs.GetInt(ScriptableObjectChanger.SavedCarKey));
        Assert.True(scene.Host.Log.Contains("Saved Current Car"));
        scene.ShowIndex(0); // the free car is not saved either
        Assert.Same(CarCatalog.Rivera_Hatch, scene.Display.currentCar);
        // Rivera is free but not among the owned items answered above, so Montego's position 3
        // survives.
        Assert.Equal(3, scene.Host.Prefs.GetInt(ScriptableObjectChanger.SavedCarKey));
    }

    [Fact]
    public void The_saved_owned_car_is_selected_2_s_after_start()
    {
        var player = new TestPlayer();
        // The owned items are known before the scene starts, so the 2 s delay is the one thing
        // left to wait for.
        player.Answer(("Adler_RS", "adler-1"));
        var scene = new ShowroomScene(player, beforeLoad: h => h.Prefs.SetInt(ScriptableObjectChanger.SavedCarKey, 6));
        Assert.Same(CarCatalog.Free, scene.Display.selectedCar);
        // 1.9 s and then 0.2 s more bracket the 2 s mark without landing on it, where summed frame
        // times could fall on either side.
        scene.Host.StepSeconds(1.9f);
        Assert.Same(CarCatalog.Free, scene.Display.selectedCar);
        scene.Host.StepSeconds(0.2f);
        Assert.Same(CarCatalog.Adler_RS, scene.Display.selectedCar);
        Assert.Equal("adler-1", player.PFinstanceID);
    }

    [Fact]
    public void A_car_not_owned_at_2_s_leaves_the_free_car_selected_and_no_instance()
    {
        // Starts with an old instance id, so the null expected below proves that it is cleared and
        // not merely never set.
        var player = new TestPlayer { PFinstanceID = "old" };
        // An empty answer means that the owned cars are known and there are none. That differs
        // from no answer yet, which postpones the decision.
        player.Answer(Array.Empty<string>());
        var scene = new ShowroomScene(player, beforeLoad: h => h.Prefs.SetInt(ScriptableObjectChanger.SavedCarKey, 6));
        scene.Host.StepSeconds(2.1f);
        Assert.Same(CarCatalog.Adler_RS, scene.Display.currentCar);
        Assert.Same(CarCatalog.Free, scene.Display.selectedCar);
        Assert.Null(player.PFinstanceID);

        // Leaving now spawns the free car, not the browsed one.
        scene.Display.LeaveShowroom();
        Assert.Same(CarCatalog.Free, scene.Display.currentCar);
    }

    [Fact]
    public void A_login_slower_than_2_s_still_selects_the_saved_owned_car_once_its_cars_are_known()
    {
        var player = new TestPlayer();
        var scene = new ShowroomScene(player, beforeLoad: h => h.Prefs.SetInt(ScriptableObjectChanger.SavedCarKey, 6));
        // Well past 2 s with no answer, so the delay alone must not settle the selection.
        scene.Host.StepSeconds(3.5f);
        // Nothing is decided while the owned cars are unknown: the saved car stays shown, not given up for the free one.
        Assert.Same(CarCatalog.Adler_RS, scene.Display.currentCar);

        player.Answer(("Adler_RS", "adler-1"));
        // Two frames are enough for the waiting selection to notice the answer; no second 2 s
        // delay is needed.
        scene.Host.StepFrames(2);
        Assert.Same(CarCatalog.Adler_RS, scene.Display.selectedCar);
        Assert.Equal("adler-1", player.PFinstanceID);
        Assert.Equal(6, scene.Host.Prefs.GetInt(ScriptableObjectChanger.SavedCarKey));
        scene.Display.LeaveShowroom();
        Assert.Same(CarCatalog.Adler_RS, scene.Display.currentCar);
    }

    [Fact]
    public void Browsing_on_before_2_s_selects_the_car_shown_then()
    {
        var player = new TestPlayer();
        player.Answer("Brava_Sedan");
        var scene = new ShowroomScene(player);
        // Moves from the first car to the Brava before the delay ends, so selecting the car shown
        // at start would fail here.
        scene.Browse(+1);
        scene.Host.StepSeconds(2.1f);
        Assert.Same(CarCatalog.Brava_Sedan, scene.Display.selectedCar);
        // The car on show is already the selected one, so there is nothing left to select.
        Assert.False(scene.Display.selectCarButton!.Interactable);
        scene.Browse(+1);
        // The Falcon is not owned, yet the control is enabled: its state follows whether the shown
        // car is the selected one, not who owns it.
        Assert.True(scene.Display.selectCarButton.Interactable);
        Assert.Equal(CarDisplay.SelectableColor, scene.Display.selectCarText!.Color);
    }
}
