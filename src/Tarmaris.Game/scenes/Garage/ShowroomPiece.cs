/*
 * Builds the showroom around one CarDisplay: each step creates scene objects or widgets and stores
 * them in the display's fields, while the buttons call back into its methods by name. The display
 * is therefore created first and passed to the stage, info panel and button builders. Browsing
 * goes through a ScriptableObjectChanger on the same object, which holds the car catalogue and a
 * reference to the display. The display and the try button are put into the scene context for
 * pieces built later, and the free look piece finds the RotateCamera made here.
 */
using Tarmaris.Backend;
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>
/// The Garage's showroom: the lit turntable with the car holder at the origin, the orbit camera, the car's
/// info panel (top right), the browse arrows beside the car and the purchase, select and try buttons at the
/// bottom centre. Shares the showroom and its try button (for the rewarded-video offer) with later pieces.
/// </summary>
public sealed class ShowroomPiece : IScenePiece
{

    /// <summary>
    /// The car templates are registered before the display and the browser exist, so the models are
    /// in place by the time either one shows a car. The main canvas must already be in the context.
    /// </summary>
    public void Build(SceneContext ctx)
    {
        var host = ctx.Host;
        CarModels.RegisterTemplates(host.Templates);
        var canvas = ctx.Get(SceneKeys.MainCanvas);
        // Find can come back with nothing, so the display may receive a null player.
        var player = ctx.Find(SceneKeys.ShowroomPlayer);

        // The showroom service first, so it starts before the list browser shows the saved car.
        var display = host.CreateObject("CarDisplay").AddComponent<CarDisplay>(d =>
        {
            d.backend = ctx.Services.Backend;
            d.player = player;
            d.freeCar = CarCatalog.Free;
        });
        ctx.Put(SceneKeys.CarDisplay, display);

        BuildStage(ctx, display);
        BuildInfoPanel(canvas, display);
        BuildButtons(ctx, canvas, display);

        var changer = display.GameObject.AddComponent<ScriptableObjectChanger>(c =>
        {
            c.scriptableObjects.AddRange(CarCatalog.All);
            c.carDisplay = display;
        });
        // Each entry gives a name, an icon, the step through the catalogue and the horizontal
        // offset from the centre; the step is passed to the changer as the click's argument.
        foreach (var (name, icon, step, x) in new[] { ("PreviousCar", "icon:arrow-left", -1, -340f), ("NextCar", "icon:arrow-right", 1, 340f) })
        {
            var arrow = UiFactory.IconButton(canvas, name, icon, Style.TextPrimary, 68f);
            UiFactory.RectOf(arrow).Place(UiFactory.Center, new Vector2(68, 68), new Vector2(x, 10));
            Bind.Click(arrow, changer, nameof(ScriptableObjectChanger.ChangeScriptableObject), step);
            // Bound after the change, so the selection check runs on the car just browsed to and
            // not on the previous one.
            Bind.Click(arrow, display, nameof(CarDisplay.CheckSelectedCar));
        }
    }

    private static void BuildStage(SceneContext ctx, CarDisplay display)
    {
        var host = ctx.Host;
        var stage = host.CreateObject("Showroom Stage");
        // Only the disc and the car holder hang under the table and turn with it. The ring, the
        // lamps and the camera target are children of the stage and stay still.
        var table = stage.CreateChild("Turntable");
        // Starts turned, so the first look at a car is from its front corner.
        table.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 35f, 0));
        table.AddComponent<ShowroomTurntable>();
        var disc = table.CreateChild("Disc", new Vector3(0, 0.06f, 0));
        disc.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder(3.4f, 0.12f, 48); r.Material = new Material(Color.FromHex("#2A2F3A")); });
        // Slightly wider than the disc (3.55 against 3.4) and lower, so only a glowing rim of 0.15
        // shows around it.
        var ring = stage.CreateChild("Glow Ring", new Vector3(0, 0.04f, 0));
        ring.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cylinder(3.55f, 0.06f, 48);
            r.Material = new Material(Style.Accent) { Emission = Style.Accent };
        });
        // The height matches the disc's top: a disc 0.12 thick centred at 0.06 reaches 0.12.
        // Change the disc's thickness or position and this has to follow, or cars float or sink.
        var holder = table.CreateChild("Car Holder", new Vector3(0, 0.12f, 0));
        display.carHolder = holder.Transform;

        // Two lamps at positive z and one at z -4, on the side where the camera starts. They are
        // point lights, despite the object name.
        foreach (var (x, z) in new[] { (-3.5f, 2.5f), (3.5f, 2.5f), (0f, -4f) })
        {
            var lamp = stage.CreateChild("Spot", new Vector3(x, 4.5f, z));
            lamp.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Intensity = 1.4f; l.Range = 12f; l.Color = new Color(1f, 0.96f, 0.9f); });
        }

        // The orbit keeps the distance the camera has when the scene starts: close enough to fill the view.
        var camera = ctx.Find(SceneKeys.MainCamera);
        // The point the camera circles, raised to 0.55 so that it aims at the car's body and not
        // at the floor.
        var target = stage.CreateChild("Camera Target", new Vector3(0, 0.55f, 0));
        // Sets the starting distance, about 6.4 from the target (1.3 up, 6.3 back). Without a main
        // camera the step is skipped, yet the orbit component is still added, with a null camera.
        if (camera is not null) camera.Transform.Position = target.Transform.Position + new Vector3(0, 1.3f, -6.3f);
        stage.AddComponent<RotateCamera>(c =>
        {
            c.target = target.Transform;
            c.mainCamera = camera;
        });
    }

    private static void BuildInfoPanel(Canvas canvas, CarDisplay display)
    {
        var panel = UiFactory.Panel(canvas, "CarInfo");
        UiFactory.RectOf(panel).Place(UiFactory.TopRight, new Vector2(340, 246), new Vector2(-24, 92));

        var flag = UiFactory.Panel(panel, "CountryFlag", Color.White, 0f);
        flag.RaycastTarget = false;
        UiFactory.RectOf(flag).Place(UiFactory.TopLeft, new Vector2(60, 40), new Vector2(18, 18));
        display.countryFlag = flag;

        display.carNameText = UiFactory.Label(panel, "CarName", "", Style.Heading, Style.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        UiFactory.RectOf(display.carNameText).Place(UiFactory.TopLeft, new Vector2(236, 30), new Vector2(92, 12));
        display.countryText = UiFactory.Label(panel, "Country", "", Style.Caption, Style.TextSecondary, TextAnchor.MiddleLeft);
        UiFactory.RectOf(display.countryText).Place(UiFactory.TopLeft, new Vector2(236, 20), new Vector2(92, 40));

        // Each bar carries a setter that stores its fill image in the matching display field, so
        // one loop can build all three.
        var bars = new (string Label, Color Color, Action<Image> Set)[]
        {
            ("SPEED", Style.Accent, i => display.carSpeed = i),
            ("ACCELERATION", Style.Diamond, i => display.carAcceleration = i),
            ("HANDLING", Style.Success, i => display.carHandling = i),
        };
        for (var i = 0; i < bars.Length; i++)
        {
            // Bars are 52 apart: labels at 80, 132 and 184, tracks 24 below them. The last track
            // ends at 220 inside the 246-high panel, so a fourth bar needs a taller panel.
            var y = 80f + i * 52f;
            var label = UiFactory.Label(panel, bars[i].Label + " Label", bars[i].Label, Style.Caption, Style.TextSecondary, TextAnchor.MiddleLeft, bold: true);
            UiFactory.RectOf(label).Place(UiFactory.TopLeft, new Vector2(300, 20), new Vector2(18, y));
            var track = UiFactory.Panel(panel, bars[i].Label + " Track", Style.Field, 6f);
            track.RaycastTarget = false;
            UiFactory.RectOf(track).Place(UiFactory.TopLeft, new Vector2(304, 12), new Vector2(18, y + 24));
            var fill = UiFactory.Panel(track, "Fill", bars[i].Color, 6f);
            fill.FillMethod = FillMethod.Horizontal;
            fill.RaycastTarget = false;
            UiFactory.RectOf(fill).Stretch();
            bars[i].Set(fill);
        }
    }

    private static void BuildButtons(SceneContext ctx, Canvas canvas, CarDisplay display)
    {
        var row = UiFactory.Group(canvas, "PurchaseButtons");
        // This row, the diamond-only button, the event-only button and the select button all
        // occupy the same place at the bottom centre. The display gets the GameObject of each;
        // they overlap if more than one is active. The width 624 is three buttons of 200 plus two
        // gaps of 12.
        row.Place(UiFactory.BottomCenter, new Vector2(624, 64), new Vector2(0, -24));
        display.purchaseButtons = row.GameObject;
        // Ties each currency to its purchase method and to the display field for its price text;
        // the loop binds the click and stores the text.
        var buys = new (string Name, string Code, string Method, Action<Text> Set)[]
        {
            ("BuyGold", Currency.Gold, nameof(CarDisplay.CheckOwnedGold), t => display.carPriceGold = t),
            ("BuyDiamond", Currency.Diamonds, nameof(CarDisplay.CheckOwnedDiamond), t => display.carPriceDiamond = t),
            ("BuyTicket", Currency.Tickets, nameof(CarDisplay.CheckOwnedTicket), t => display.carPriceTicket = t),
        };
        for (var i = 0; i < buys.Length; i++)
        {
            var b = PriceButton(row, buys[i].Name, buys[i].Code, UiFactory.ButtonKind.Secondary, out var price);
            UiFactory.RectOf(b).Place(UiFactory.MiddleLeft, new Vector2(200, 64), new Vector2(i * 212f, 0));
            buys[i].Set(price);
            Bind.Click(b, display, buys[i].Method);
        }

        // Stands alone in place of the row and has its own price text, but goes through the same
        // purchase method as the row's diamond button.
        var diamondOnly = PriceButton(canvas, "DiamondBuyButton", Currency.Diamonds, UiFactory.ButtonKind.Primary, out var dmPrice);
        UiFactory.RectOf(diamondOnly).Place(UiFactory.BottomCenter, new Vector2(260, 64), new Vector2(0, -24));
        display.diamondBuyButton = diamondOnly.GameObject;
        display.carPriceDiamondOnly = dmPrice;
        Bind.Click(diamondOnly, display, nameof(CarDisplay.CheckOwnedDiamond));

        var eventOnly = UiFactory.Button(canvas, "EventOnlyButton", "PRIZE WHEEL EXCLUSIVE", UiFactory.ButtonKind.Secondary);
        UiFactory.RectOf(eventOnly).Place(UiFactory.BottomCenter, new Vector2(340, 64), new Vector2(0, -24));
        display.eventOnlyButton = eventOnly.GameObject;
        Bind.Click(eventOnly, display, nameof(CarDisplay.ShowEventOnlyHint));

        var select = UiFactory.Button(canvas, "SelectButton", "SELECT CAR", UiFactory.ButtonKind.Secondary, Style.Heading);
        UiFactory.RectOf(select).Place(UiFactory.BottomCenter, new Vector2(280, 64), new Vector2(0, -24));
        display.selectButton = select.GameObject;
        display.selectCarButton = select;
        // The label is created inside the button factory, so it is looked up among the children;
        // the colour is set only if one is found.
        display.selectCarText = select.GetComponentInChildren<Text>();
        if (display.selectCarText is not null) display.selectCarText.Color = CarDisplay.SelectableColor;
        Bind.Click(select, display, nameof(CarDisplay.SelectCar));

        // The group is what the display shows or hides, while the button inside it is what other
        // pieces bind to. Its lower edge is 100 from the bottom, 12 above the 64-high buttons that
        // start at 24.
        var tryRoot = UiFactory.Group(canvas, "TryButton");
        tryRoot.Place(UiFactory.BottomCenter, new Vector2(220, 46), new Vector2(0, -100));
        var tryIt = UiFactory.Button(tryRoot, "Try", "Try Mode", UiFactory.ButtonKind.Primary);
        UiFactory.RectOf(tryIt).Stretch();
        display.tryButton = tryRoot.GameObject;
        display.tryCarText = tryIt.GetComponentInChildren<Text>();
        // No click is bound here: RewardedVideoGarage looks this key up and binds the video to it,
        // so it must be built after this piece.
        ctx.Put(SceneKeys.ShowroomTryButton, tryIt);
    }

    /// <summary>A button showing a currency icon and a price; returns the price's text.</summary>
    private static Button PriceButton(Component parent, string name, string code, UiFactory.ButtonKind kind, out Text price)
    {
        // Created without a caption, because the icon and the price are added as separate
        // children.
        var b = UiFactory.Button(parent, name, "", kind);
        var icon = UiFactory.Panel(b, "Icon", Style.CurrencyColor(code), 0f);
        icon.Sprite = Style.CurrencyIcon(code);
        icon.RaycastTarget = false;
        UiFactory.RectOf(icon).Place(UiFactory.MiddleLeft, new Vector2(34, 34), new Vector2(16, 0));
        price = UiFactory.Label(b, "Price", "0", Style.Heading, Style.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        // The left inset of 56 clears the icon, which spans 16 to 50, so a long price doesn't run
        // over it.
        UiFactory.RectOf(price).Stretch(56, 6, 12, 6);
        return b;
    }
}
