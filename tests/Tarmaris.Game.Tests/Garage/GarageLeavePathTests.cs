using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Tests.Garage;

public class GarageLeavePathTests
{
    [Fact]
    public void Play_puts_the_showroom_back_on_the_selected_car_before_the_city_loads()
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 3 });
        GameScenes.Register(host, new GameServices(host, new GameSettings()));
        host.Scenes.LoadNow(GameScenes.Garage);
        host.StepSeconds(2.5f); // the showroom selects its car 2 s after start
        var showroom = CarDisplay.instance!;
        var selected = showroom.selectedCar;
        Assert.NotNull(selected);

        // The player browses to a car they do not own, then presses play.
        var browsed = CarCatalog.All.First(c => c != selected && !c.free);
        showroom.DisplayCar(browsed);
        Assert.Same(browsed, showroom.currentCar);
        var play = host.FindObjectsOfType<Button>().Single(b => b.Name == "PlayButton");
        play.Interactable = true; // the name gate may hold the menu while no backend answers
        Assert.True(play.Click());

        Assert.Same(selected, showroom.currentCar);
        // The map loads in the background behind the loading screen.
        var loading = host.FindObjectOfType<Tarmaris.Game.Shell.LoadingProgress>()!;
        Assert.True(loading.IsShowing);
        Assert.True(host.StepUntil(() => host.Scenes.ActiveScene.Name == GameScenes.City, 30));
        Assert.Same(selected, CarDisplay.instance!.currentCar);
    }
}
