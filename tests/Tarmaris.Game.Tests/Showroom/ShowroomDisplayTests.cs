/*
 * Checks what CarDisplay puts on screen for a car: buttons, bars, texts, flag and model, and how
 * it keeps the selected car apart from the one on show. A ShowroomScene supplies the display and a
 * test player, whose Answer call stands for the backend's list of owned items. DisplayCar changes
 * the car on show and SelectCar records it with its owned instance, while leaving or reverting
 * goes back to that record. Changes that wait for a frame, such as removing an old model, are
 * brought about with a step of zero seconds.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Tests.Showroom;

/// <summary>
/// Row returns one digit per button group, 1 for visible, in the order given below.
/// </summary>
public class ShowroomDisplayTests
{
    // Rows: purchase, diamond-only, event-only, select, try.
    [Theory]
    [InlineData("Brava_Sedan", false, "10000")]   // for sale, no try
    [InlineData("Falcon_GT", false, "10001")]     // for sale, try car
    [InlineData("Vortex_V12", false, "01000")]    // diamond-only
    [InlineData("Agera", false, "00100")]         // event-only
    [InlineData("Rivera_Hatch", false, "00010")]  // free, not owned
    [InlineData("Falcon_GT", true, "00010")]      // owned beats everything
    [InlineData("Vortex_V12", true, "00010")]
    [InlineData("Agera", true, "00010")]
    [InlineData("Rivera_Hatch", true, "00010")]
    public void The_buttons_fit_the_shown_car(string id, bool owned, string row)
    {
        var scene = new ShowroomScene();
        // The answer comes before the car is shown, so the buttons must be right at once, without
        // a later refresh.
        if (owned) scene.Player.Answer(id);
        scene.Display.DisplayCar(CarCatalog.Find(id)!);
        Assert.Equal(row, scene.Row());
        // The free car gets the select button without being owned, so the log entry is what tells
        // the two cases apart.
        Assert.Equal(owned, scene.Host.Log.Contains("Car Owned"));
    }

    /// <summary>
    /// The three stats are derived from one number so that the bars differ. For 150, speed is cut
    /// to 1, acceleration is 75 and fills 0.75, and handling is -50 and fills 0.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(150f, 1f)]
    [InlineData(-10f, 0f)]
    [InlineData(0f, 0f)]
    public void Bars_fill_to_the_stat_over_100_within_0_and_1(float stat, float fill)
    {
        var scene = new ShowroomScene();
        // Uses the id of a shipped car so that a model can be found, while the stats may break the
        // limits set for shipped cars.
        var car = new Car
        {
            name = "Brava_Sedan", carName = "Brava_Sedan", countryFlag = Flags.Norhelm,
            speed = stat, acceleration = stat / 2f, handling = 100f - stat,
        };
        scene.Display.DisplayCar(car);
        Assert.Equal(fill, scene.Display.carSpeed!.FillAmount, 4);
        Assert.Equal(MathUtil.Clamp01(stat / 200f), scene.Display.carAcceleration!.FillAmount, 4);
        Assert.Equal(MathUtil.Clamp01((100f - stat) / 100f), scene.Display.carHandling!.FillAmount, 4);
        // A price that was never set is shown as 0 and not left blank.
        Assert.Equal("0", scene.Display.carPriceGold!.Value);
    }

    [Fact]
    public void Showing_a_car_fills_prices_flag_name_and_copies_its_flags()
    {
        var scene = new ShowroomScene();
        var d = scene.Display;
        d.DisplayCar(CarCatalog.Stratos_Nero);
        // The diamond price appears twice because the purchase row and the diamond-only button
        // have a text each.
        Assert.Equal(("1000000", "2000", "20", "2000"), (d.carPriceGold!.Value, d.carPriceDiamond!.Value, d.carPriceTicket!.Value, d.carPriceDiamondOnly!.Value));
        Assert.Equal("flag:Tessaly", d.countryFlag!.Sprite);
        Assert.Equal("STRATOS NERO", d.carNameText!.Value);
        Assert.Equal((false, false, false, true), (d.diamondOnly, d.eventOnly, d.free, d.tryCar));
        Assert.Same(CarCatalog.Stratos_Nero, d.currentCar);
        // The static reference must point to this scene's display, not to one from a scene built
        // earlier.
        Assert.Same(d, CarDisplay.instance);
    }

    /// <summary>Stands for a template's network or physics part: it must never run in a showroom copy.</summary>
    private sealed class LivePart : Component
    {
        /// <summary>
        /// Static, because a part that was removed from the copy leaves no instance to ask.
        /// </summary>
        public static int Woken;
        protected override void Awake() => Interlocked.Increment(ref Woken);
    }

    [Fact]
    public void The_shown_model_is_a_look_only_copy_and_replaces_the_previous_one()
    {
        var scene = new ShowroomScene();
        var host = scene.Host;
        // The counter is static, so the test compares it with its value here and does not expect
        // zero.
        var woken = LivePart.Woken;
        // Registers under the path DisplayCar loads the Brava from, so the display meets a
        // template with live parts beside the visible ones.
        host.Templates.Register(CarCatalog.Brava_Sedan.ModelPath, root =>
        {
            CarModels.Build(root, "Brava_Sedan");
            root.AddComponent<LivePart>();
            root.AddComponent<Rigidbody>();
            root.AddComponent<BoxCollider>();
        });

        scene.Display.DisplayCar(CarCatalog.Brava_Sedan);
        var model = scene.Display.ShownModel!;
        Assert.Equal("Brava_Sedan", model.Name);
        // The live parts must be gone as soon as DisplayCar returns, before a frame could run
        // them.
        Assert.Null(model.GetComponent<Rigidbody>());
        Assert.Null(model.GetComponent<Collider>());
        Assert.Null(model.GetComponent<LivePart>());
        // Stripping must spare the rig and the meshes, or the car would lose its wheels or its
        // look.
        Assert.Equal(4, model.GetComponent<CarModelRig>()!.Wheels.Count);
        Assert.True(model.GetComponentsInChildren<MeshRenderer>().Count > 20);

        // The old model is still a child until the end of the frame; the new one is the shown model.
        scene.Display.DisplayCar(CarCatalog.Falcon_GT);
        Assert.Equal("Falcon_GT", scene.Display.ShownModel!.Name);
        // A step of zero seconds ends the frame, which carries out the pending removal without
        // moving the clock.
        host.Step(0f);
        Assert.Single(scene.Display.carHolder!.Children);
        // Being absent is not enough: an unchanged count shows that the part was taken off before
        // its Awake could run.
        Assert.Equal(woken, LivePart.Woken);
    }

    [Fact]
    public void The_owned_set_follows_each_owned_items_answer_and_refreshes_the_buttons()
    {
        var scene = new ShowroomScene();
        var d = scene.Display;
        d.DisplayCar(CarCatalog.Brava_Sedan);
        Assert.Equal("10000", scene.Row());

        // The Brava is listed twice, as for a player who owns two, but its name is kept once and
        // the order of the answer stays.
        scene.Player.Answer("menu_instagram", "Brava_Sedan", "Brava_Sedan");
        // The display takes up the answer in a frame, so without this step the old names and
        // buttons would still be there.
        scene.Host.Step(0f);
        Assert.Equal(["menu_instagram", "Brava_Sedan"], d.carNames);
        Assert.Equal("00010", scene.Row());

        // Sold to another player: the next answer no longer lists it.
        scene.Player.Answer("menu_instagram");
        scene.Host.Step(0f);
        // An answer replaces the set and is not merged into it; otherwise a sold car would stay
        // owned.
        Assert.Equal(["menu_instagram"], d.carNames);
        Assert.Equal("10000", scene.Row());
    }

    [Fact]
    public void Selecting_records_the_last_owned_instance_and_a_car_without_one_clears_it()
    {
        var scene = new ShowroomScene();
        var d = scene.Display;
        // Two instances of the same car with another between them, so "last" means last of that
        // car in the list.
        scene.Player.Answer(("Brava_Sedan", "first"), ("Falcon_GT", "f"), ("Brava_Sedan", "second"));
        d.DisplayCar(CarCatalog.Brava_Sedan);
        d.SelectCar();
        Assert.Equal(("second", "second"), (d.instanceID, scene.Player.PFinstanceID));
        Assert.Same(CarCatalog.Brava_Sedan, d.selectedCar);
        // Selecting turns the button off straight away, since the shown car is now the selected
        // one.
        Assert.False(d.selectCarButton!.Interactable);
        Assert.Equal(CarDisplay.SelectedColor, d.selectCarText!.Color);

        d.DisplayCar(CarCatalog.Rivera_Hatch);
        // Compares the shown car with the selected one again; the Brava is still selected, so the
        // Rivera can be.
        d.CheckSelectedCar();
        Assert.True(d.selectCarButton.Interactable);
        Assert.Equal(CarDisplay.SelectableColor, d.selectCarText.Color);
        d.SelectCar();
        // The Rivera has no owned instance, and keeping "second" would tie the free car to the
        // Brava's id.
        Assert.Null(d.instanceID);
        Assert.Null(scene.Player.PFinstanceID);
    }

    [Fact]
    public void Leaving_goes_back_to_the_selected_car_and_removes_the_model()
    {
        var scene = new ShowroomScene();
        var d = scene.Display;
        scene.Player.Answer("Falcon_GT");
        d.DisplayCar(CarCatalog.Falcon_GT);
        d.SelectCar();
        // Shows a car that is neither owned nor selected, which leaving must drop in favour of the
        // Falcon.
        d.DisplayCar(CarCatalog.Stratos_Nero);

        d.LeaveShowroom();
        Assert.Same(CarCatalog.Falcon_GT, d.currentCar);
        // The display lets go of the model at once, although the object stays under the holder
        // until the frame ends.
        Assert.Null(d.ShownModel);
        scene.Host.Step(0f);
        Assert.Empty(d.carHolder!.Children);

        // With no model on show this must do nothing and log no error, so it may follow
        // LeaveShowroom.
        d.ReadyToLoadMap(); // nothing left to remove
        Assert.Empty(scene.Host.Log.Errors);
    }

    [Fact]
    public void Reverting_while_the_selected_car_is_shown_keeps_the_model()
    {
        var scene = new ShowroomScene();
        var d = scene.Display;
        d.DisplayCar(CarCatalog.Rivera_Hatch);
        d.SelectCar();
        var model = d.ShownModel;
        d.RevertCarToSelected();
        // The same object and not an equal one: going back to the car already on show must not
        // rebuild its model.
        Assert.Same(model, d.ShownModel);
    }

    [Fact]
    public void The_reset_after_an_e_mail_login_shows_and_selects_the_free_car()
    {
        var scene = new ShowroomScene();
        var d = scene.Display;
        // Begins with an owned and selected car, so the reset has both a selection and an instance
        // id to undo.
        scene.Player.Answer(("Kaiser_M8", "k"));
        d.DisplayCar(CarCatalog.Kaiser_M8);
        d.SelectCar();
        // The calls below go through the interface, so the test covers what a caller gets that
        // knows the showroom just as IShowroom.
        Tarmaris.Game.Backend.IShowroom seam = d;
        Assert.True(seam.IsAlive);
        Assert.Same(d.carHolder, seam.CarHolder);
        Assert.Contains("Kaiser_M8", seam.CarNames);

        seam.ShowFreeCar();
        Assert.Same(CarCatalog.Free, d.currentCar);
        Assert.Same(CarCatalog.Free, d.selectedCar);
        // The Rivera is not among the owned items, so selecting it clears the Kaiser's id "k".
        Assert.Null(scene.Player.PFinstanceID);
        Assert.Equal("Rivera_Hatch", d.ShownModel!.Name);
    }
}
