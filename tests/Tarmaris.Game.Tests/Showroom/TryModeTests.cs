/*
 * Tests try mode on the showroom's CarDisplay, without a backend: TestPlayer supplies the owned
 * items. TryModeReady makes the shown car the tried one, and TryModeCheck sets the try text and
 * the controls to match the car on show. The tests browse away and back, select another car, and
 * run the check with no car being tried.
 */
using Tarmaris.Game.Content;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Tests.Showroom;

public class TryModeTests
{
    private static bool PurchaseControlsOn(ShowroomScene s) =>
        s.Display.purchaseButtons!.GetComponentsInChildren<Tarmaris.Engine.Button>(includeInactive: true).All(b => b.Interactable);

    [Fact]
    public void Try_mode_selects_the_shown_car_without_an_instance_and_locks_its_purchase()
    {
        var player = new TestPlayer();
        // One owned car gives SelectCar an instance id to store, so its clearing by try mode can
        // be seen below.
        player.Answer(("Brava_Sedan", "brava"));
        var scene = new ShowroomScene(player);
        var d = scene.Display;
        scene.ShowIndex(1);
        d.SelectCar();
        Assert.Equal("brava", player.PFinstanceID);

        scene.ShowIndex(2); // Falcon GT, a try car
        // Purchase and try are showing: the car is not owned but may be tried.
        Assert.Equal("10001", scene.Row());
        d.TryModeReady();
        d.TryModeCheck();
        Assert.Same(CarCatalog.Falcon_GT, d.selectedCar);
        Assert.Same(CarCatalog.Falcon_GT, d.currentTryCar);
        Assert.Null(player.PFinstanceID);
        Assert.Equal("Enjoy!", d.tryCarText!.Value);
        Assert.False(scene.TryControl.Interactable);
        Assert.False(PurchaseControlsOn(scene));

        // The lock belongs to the tried car alone. A neighbour gets its controls back, and
        // returning locks them again.
        scene.Browse(+1);
        Assert.Equal("Try Mode", d.tryCarText.Value);
        Assert.True(scene.TryControl.Interactable);
        Assert.True(PurchaseControlsOn(scene));

        scene.Browse(-1);
        Assert.Equal("Enjoy!", d.tryCarText.Value);
        Assert.False(PurchaseControlsOn(scene));

        // Going back to the selected car shows the tried car.
        scene.Browse(+1);
        d.RevertCarToSelected();
        Assert.Same(CarCatalog.Falcon_GT, d.currentCar);
    }

    [Fact]
    public void Selecting_ends_try_mode()
    {
        var scene = new ShowroomScene();
        var d = scene.Display;
        scene.ShowIndex(2);
        d.TryModeReady();
        scene.ShowIndex(0);
        d.SelectCar();
        Assert.Null(d.currentTryCar);
        Assert.Equal("Try Mode", d.tryCarText!.Value);
        Assert.True(scene.TryControl.Interactable);
        // Back on the car that was tried: had try mode survived the selection, its purchase would
        // be locked here.
        scene.ShowIndex(2);
        Assert.True(PurchaseControlsOn(scene));
    }

    [Fact]
    public void The_check_outside_try_mode_enables_the_controls()
    {
        var scene = new ShowroomScene();
        scene.ShowIndex(2);
        // Switched off by hand, so the check has something to restore.
        scene.TryControl.Interactable = false;
        scene.Display.TryModeCheck();
        Assert.True(scene.TryControl.Interactable);
        Assert.True(PurchaseControlsOn(scene));
        Assert.Equal("Try Mode", scene.Display.tryCarText!.Value);
    }
}
