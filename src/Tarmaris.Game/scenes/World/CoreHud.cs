/*
 * Assembles the driving HUD by creating widgets and connecting their clicks to the components that
 * act on them. Build takes the canvas, chase camera, car spawner and repair station from the scene
 * context, so the pieces that put them there have to run first. It adds the My_RCC controller to
 * the canvas and shares it early, then binds most driving buttons to it and fills in its remaining
 * references as the widgets appear. The full-screen map is built on a separate canvas and run by a
 * GameController on its panel. Popups, map and pause panel all start hidden.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Shell;
using Tarmaris.Game.World;
using Tarmaris.Packages.Minimap;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.Scenes.World;

/// <summary>
/// The open world's driving HUD on the canvas tagged "MainCanvas": the HUD controller with its buttons, the
/// speedometer and fuel gauge, the minimap with its full-screen map and route, and the empty-tank, repair and
/// pause panels. Shares the HUD controller (<see cref="SceneKeys.Hud"/>) and the pause panel.
/// </summary>
public sealed class CoreHud : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var host = ctx.Host;
        var canvas = ctx.Get(SceneKeys.MainCanvas);
        var chase = ctx.Get(SceneKeys.ChaseCamera);
        var spawner = ctx.Get(SceneKeys.CarSpawner);
        var repairStation = ctx.Get(SceneKeys.RepairStation);

        // Parented to the chase camera so it follows the view, and disabled from the start; the
        // controller below receives the reference.
        var listener = host.CreateObject("VehicleAudioListener", chase.Transform).AddComponent<AudioListener>(l => l.Enabled = false);
        var seated = host.CreateObject("CharacterModelInCar");
        seated.SetActive(false);
        // Only references that exist by now are set here. engineOn, pickupButton and
        // fuelLogicPopup are assigned further down, after their widgets are made, so the
        // controller is not fully connected until Build has finished.
        var hud = canvas.GameObject.AddComponent<My_RCC>(h =>
        {
            h.repairStationRef = repairStation;
            h.characterModelInCar = seated;
            h.vehicleAudioListner = listener;
            h.backend = ctx.Services.Backend;
        });
        ctx.Put(SceneKeys.Hud, hud);
        var engine = canvas.GameObject.AddComponent<EngineSwitch>(e => e.hud = hud);
        var wheels = host.CreateObject("CarCustomization").AddComponent<CarCustomization>();

        Gauges(canvas);
        // The car package's short messages (the room connector's progress among them), under the top bar.
        var info = InfoLabel.Create(canvas.Transform);
        UiFactory.RectOf(info).Place(UiFactory.TopCenter, new Vector2(640f, 56f), new Vector2(0f, 176f));

        // Driving actions, a block at the bottom right above the corner's switches.
        var actions = UiFactory.Group(canvas, "DriveActions");
        // Room for two columns and two rows with gaps of 10: 2 * 150 + 10 = 310 wide. Offsets have
        // y growing downward, so negative values move the block left and up from the bottom right
        // corner.
        actions.Place(UiFactory.BottomRight, new Vector2(2 * ActionWidth + 10, 2 * Style.ButtonHeight + 10), new Vector2(-24, -90));
        var getIn = ActionButton(actions, "GetInButton", "GET IN", 0, UiFactory.ButtonKind.Primary);
        Bind.Click(getIn, hud, nameof(My_RCC.GetInVehicle));
        var getOut = ActionButton(actions, "GetOutButton", "GET OUT", 1, UiFactory.ButtonKind.Secondary);
        Bind.Click(getOut, hud, nameof(My_RCC.GetOutVehicle));
        var engineButton = ActionButton(actions, "EngineButton", "ENGINE", 2, UiFactory.ButtonKind.Secondary);
        // The engine state is shown by tinting the button's own image, so no extra lamp is needed.
        // The button starts in the running colour, and the lookup relies on the button factory
        // having put an Image on the same object.
        hud.engineOn = engineButton.GetComponent<Image>();
        hud.engineOn!.Color = My_RCC.EngineRunningColor;
        Bind.Click(engineButton, engine, nameof(EngineSwitch.Toggle));
        var spawn = ActionButton(actions, "SpawnCarButton", "SPAWN CAR", 3, UiFactory.ButtonKind.Primary);
        Bind.Click(spawn, spawner, nameof(InitialCarSpawner.SpawnCall));
        spawner.spawnCarButton = spawn.GameObject;

        // Smaller tools, in a row along the bottom beside the gauges.
        var tools = UiFactory.Group(canvas, "CarTools");
        // Six tools of 110 with five gaps of 8 give a row 700 wide; a seventh needs both factors
        // raised. The row starts at 300, just past the gauges panel, which ends at 24 + 260 = 284.
        tools.Place(UiFactory.BottomLeft, new Vector2(6 * ToolWidth + 5 * 8, 40), new Vector2(300, -16));
        Bind.Click(Tool(tools, "TeleportButton", "HIGHWAY", 0), hud, nameof(My_RCC.TeleportHighway));
        Bind.Click(Tool(tools, "CameraButton", "CAMERA", 1), chase, nameof(ChaseCamera.ChangeMode));
        Bind.Click(Tool(tools, "WheelButton", "WHEELS", 2), wheels, nameof(CarCustomization.ChangeWheel));
        Bind.Click(Tool(tools, "SellCarButton", "SELL CAR", 3), hud, nameof(My_RCC.SellCarButtonUI));
        Bind.Click(Tool(tools, "DestroyCarButton", "REMOVE CAR", 4), hud, nameof(My_RCC.DestroyCar));
        var pause = Tool(tools, "PauseButton", "PAUSE", 5);

        // ActivitiesHud adds a pickup button of its own only when it finds none, and it stacks the
        // end-job button above this position. Moving or resizing this one means adjusting that
        // offset too.
        var pickup = UiFactory.Button(canvas, "PickupButton", "PICK UP");
        UiFactory.RectOf(pickup).Place(UiFactory.BottomCenter, new Vector2(220, Style.ButtonHeight), new Vector2(0, -96));
        pickup.SetActive(false);
        hud.pickupButton = pickup;

        var minimap = MinimapFactory.CreateMinimap(canvas.Transform);
        var minimapSwitch = canvas.GameObject.AddComponent<MinimapSystem>(m => m.miniMapRenderer = minimap);
        var tapMarker = MapMarker(host, "MinimapMarker", Style.Danger);
        var map = canvas.GameObject.AddComponent<Map>(m => m.marker = tapMarker);
        // The event delivers one object, while Map takes the world position and the item
        // separately, hence the lambda instead of a binding by name.
        minimap.Clicked.AddListener(c => map.OnClickInMinimapRendererArea(c.WorldPosition, c.Item), map);
        var mapButton = UiFactory.Button(canvas, "MapButton", "MAP", UiFactory.ButtonKind.Secondary, Style.Caption);
        UiFactory.RectOf(mapButton).Place(UiFactory.TopRight, new Vector2(84, 40), new Vector2(-296, 24));

        var controller = FullScreenMap(ctx);
        Bind.Click(mapButton, controller, nameof(GameController.OpenFullscreenMap));

        // The fuel popup only informs, so its body is discarded; the repair popup's body is kept
        // because the pay button is added to it. The price in the message and on the button comes
        // from the same constant, which keeps the two texts in step.
        hud.fuelLogicPopup = Popup(canvas, "FuelEmptyPopup", "OUT OF FUEL", "Your tank is empty. Get fuel at a green fuel station.", out _);
        var repairPopup = Popup(canvas, "RepairPopup", "REPAIR SHOP", $"Repair your car for {My_RCC.RepairPrice} gold?", out var repairBody);
        var pay = UiFactory.Button(repairBody, "PayRepairButton", $"PAY {My_RCC.RepairPrice}");
        UiFactory.RectOf(pay).Place(UiFactory.BottomCenter, new Vector2(220, Style.ButtonHeight), new Vector2(0, -24));
        Bind.Click(pay, hud, nameof(My_RCC.RepairCar));
        // This popup is handed to the repair station, whereas the fuel popup belongs to the HUD
        // controller.
        repairStation.repairPopup = repairPopup;

        var pausePanel = UiFactory.Backdrop(canvas, "PausePanel");
        var paused = UiFactory.Label(pausePanel, "Title", "PAUSED", Style.Display, Style.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(paused).Place(UiFactory.Center, new Vector2(500, 80), new Vector2(0, -60));
        var resume = UiFactory.Button(pausePanel, "ResumeButton", "RESUME");
        UiFactory.RectOf(resume).Place(UiFactory.Center, new Vector2(240, Style.ButtonHeight), new Vector2(0, 30));
        var pauseSwitch = pausePanel.GameObject.AddComponent<PanelSwitch>(p => p.panel = pausePanel.GameObject);
        // Pause and resume each need two bindings, one for time and one for the panel. With only
        // one of them, the game would run on behind the panel or stay frozen without a resume
        // button on screen.
        Bind.Click(pause, hud, nameof(My_RCC.FreezeTime));
        Bind.Click(pause, pauseSwitch, nameof(PanelSwitch.Open));
        Bind.Click(resume, hud, nameof(My_RCC.UnfreezeTime));
        Bind.Click(resume, pauseSwitch, nameof(PanelSwitch.Close));
        pausePanel.GameObject.SetActive(false);
        ctx.Put(SceneKeys.PausePanel, pausePanel);
        _ = minimapSwitch;
    }

    /// <summary>
    /// Used for both the block's size in Build and the cell offsets below, so a change here keeps
    /// them matched.
    /// </summary>
    private const float ActionWidth = 150f;
    private const float ToolWidth = 110f;

    /// <summary>Cell <paramref name="cell"/> of the two-by-two action block, row by row.</summary>
    private static Button ActionButton(RectTransform parent, string name, string caption, int cell, UiFactory.ButtonKind kind)
    {
        var b = UiFactory.Button(parent, name, caption, kind);
        // The remainder picks the column and the integer division the row. Cell 1 lands at x = 160
        // in the top row, cell 2 at x = 0 one row down, and cell 3 at x = 160 in that second row.
        // The gap of 10 has to agree with the block size set in Build.
        UiFactory.RectOf(b).Place(UiFactory.TopLeft, new Vector2(ActionWidth, Style.ButtonHeight),
            new Vector2(cell % 2 * (ActionWidth + 10), cell / 2 * (Style.ButtonHeight + 10)));
        return b;
    }

    private static Button Tool(RectTransform parent, string name, string caption, int column)
    {
        var b = UiFactory.Button(parent, name, caption, UiFactory.ButtonKind.Secondary, Style.Caption);
        // Column 5 starts at 5 * 118 = 590 and ends at 700, exactly the row's width. Nothing
        // checks the column, so a higher one would be placed outside the group.
        UiFactory.RectOf(b).Place(UiFactory.TopLeft, new Vector2(ToolWidth, 40), new Vector2(column * (ToolWidth + 8), 0));
        return b;
    }

    private static void Gauges(Canvas canvas)
    {
        var panel = UiFactory.Panel(canvas, "CarGauges", Style.Panel);
        UiFactory.RectOf(panel).Place(UiFactory.BottomLeft, new Vector2(260, 130), new Vector2(24, -24));
        var speed = UiFactory.Label(panel, "Speed", "0", Style.Display, Style.TextPrimary, TextAnchor.MiddleRight, bold: true);
        // Right-aligned and ending at x = 162, so the digits grow to the left and stay beside the
        // unit, which starts at 170.
        UiFactory.RectOf(speed).Place(UiFactory.TopLeft, new Vector2(150, 60), new Vector2(12, 10));
        var unit = UiFactory.Label(panel, "Unit", "km/h", Style.Body, Style.TextSecondary, TextAnchor.MiddleLeft);
        UiFactory.RectOf(unit).Place(UiFactory.TopLeft, new Vector2(80, 60), new Vector2(170, 14));
        var fuelLabel = UiFactory.Label(panel, "FuelLabel", "FUEL", Style.Caption, Style.TextSecondary, TextAnchor.MiddleLeft, bold: true);
        UiFactory.RectOf(fuelLabel).Place(UiFactory.BottomLeft, new Vector2(60, 24), new Vector2(14, -40));
        var track = UiFactory.Panel(panel, "FuelTrack", Style.Field, 8f);
        UiFactory.RectOf(track).Place(UiFactory.BottomLeft, new Vector2(150, 16), new Vector2(70, -44));
        var fill = UiFactory.Panel(track, "FuelFill", Style.Success, 8f);
        // The bar is stretched over the whole track and cut horizontally, so the level can change
        // through the image's fill without resizing its rectangle.
        fill.FillMethod = FillMethod.Horizontal;
        UiFactory.RectOf(fill).Stretch();
        var percent = UiFactory.Label(panel, "FuelPercent", "100%", Style.Caption, Style.TextPrimary, TextAnchor.MiddleRight);
        UiFactory.RectOf(percent).Place(UiFactory.BottomRight, new Vector2(60, 24), new Vector2(-10, -40));
        panel.GameObject.AddComponent<CarGauges>(g =>
        {
            g.speedText = speed;
            g.fuelFill = fill;
            g.fuelText = percent;
        });
    }

    /// <summary>The full-screen map's own canvas: above the HUD, its panels and popups; under the banners and account windows.</summary>
    public const int MapSortOrder = 29;

    /// <summary>
    /// Creates the map's camera, route and markers first, then gives them to the controller, and
    /// finally adds the button bar. The controller is returned so that Build can bind the HUD's map
    /// button to it.
    /// </summary>
    private static GameController FullScreenMap(SceneContext ctx)
    {
        var host = ctx.Host;
        var mapCanvas = UiFactory.Canvas(host, "MapCanvas", MapSortOrder);
        var view = MinimapFactory.CreateFullScreenMap(mapCanvas.Transform);
        // The renderer's parent serves as the whole map window, so switching it off hides the view
        // and the bar together. This relies on the factory nesting the view under an object that
        // has a RectTransform, which the bar needs below.
        var panel = view.Transform.Parent!.GameObject;
        var camera = host.CreateObject("FullScreenMapCamera").AddComponent<MinimapCamera>(c => { c.Height = 260f; c.ViewSize = 190f; c.TextureWidth = 512; c.TextureHeight = 512; });
        // Starts over the world's origin, at the same 260 that is set as the camera's Height; keep
        // the two values equal.
        camera.Transform.Position = new Vector3(0f, 260f, 0f);
        camera.GameObject.SetActive(false);

        var gps = host.CreateObject("GPS");
        var route = gps.AddComponent<RouteLine>();
        gps.AddComponent<GPS>();
        var marker = MapMarker(host, "GpsMarker", Style.Accent);
        var cursor = MapMarker(host, "MapCursor", Style.TextPrimary);

        var controller = panel.AddComponent<GameController>(g =>
        {
            g.fullScreenMapObj = panel;
            // Both camera fields point to the same object, so whatever the controller changes
            // through one also shows through the other.
            g.playerMinimapCamera = camera;
            g.fullScreenMap = camera;
            g.fullScreenRenderer = view;
            g.marker = marker;
            g.cursor = cursor;
            g.minimapRouteData = route;
        });
        // Each lambda unpacks a pointer event into the arguments its handler takes: a click gives
        // position and item, a drag its start and current position, and a hover also its IsOver
        // flag.
        view.Clicked.AddListener(c => controller.OnClickInMinimapRendererArea(c.WorldPosition, c.Item), controller);
        view.Dragged.AddListener(d => controller.OnDragInMinimapRendererArea(d.StartWorldPosition, d.WorldPosition), controller);
        view.Hovered.AddListener(h => controller.OnOverInMinimapRendererArea(h.IsOver, h.WorldPosition, h.Item), controller);

        var bar = UiFactory.Panel(panel.GetComponent<RectTransform>()!, "MapBar", Style.Panel);
        // Three buttons of 160 fit in 520 with margins of 12: the left one ends at 172, the middle
        // spans 180 to 340 and the right starts at 348, leaving gaps of 8.
        UiFactory.RectOf(bar).Place(UiFactory.BottomCenter, new Vector2(520, 76), new Vector2(0, -40));
        var set = UiFactory.Button(bar, "SetGpsButton", "SET GPS");
        UiFactory.RectOf(set).Place(UiFactory.MiddleLeft, new Vector2(160, Style.ButtonHeight), new Vector2(12, 0));
        Bind.Click(set, controller, nameof(GameController.SetGPS));
        var clear = UiFactory.Button(bar, "ClearGpsButton", "CLEAR", UiFactory.ButtonKind.Secondary);
        UiFactory.RectOf(clear).Place(UiFactory.Center, new Vector2(160, Style.ButtonHeight));
        Bind.Click(clear, controller, nameof(GameController.ClearGPS));
        var close = UiFactory.Button(bar, "CloseMapButton", "CLOSE", UiFactory.ButtonKind.Secondary);
        close.IsCancel = true;
        UiFactory.RectOf(close).Place(UiFactory.MiddleRight, new Vector2(160, Style.ButtonHeight), new Vector2(-12, 0));
        Bind.Click(close, controller, nameof(GameController.CloseFullscreenMap));
        panel.SetActive(false);
        return controller;
    }

    /// <summary>
    /// The marker's object is returned inactive, so its user has to activate it as well as position
    /// it. Order 5 is above the 1 to 3 given to the activities' map items.
    /// </summary>
    private static MapItem MapMarker(GameHost host, string name, Color color)
    {
        var go = host.CreateObject(name);
        var item = go.AddComponent<MapItem>(m => { m.Color = color; m.Order = 5; m.Shape = ImageShape.Ring; });
        go.SetActive(false);
        return item;
    }

    /// <summary>A centred window with a message and an OK button that closes it; hidden until shown.</summary>
    private static GameObject Popup(Canvas canvas, string name, string title, string message, out Image body)
    {
        body = UiFactory.Window(canvas, name, title, new Vector2(520, 280), out var close);
        var text = UiFactory.Label(body, "Message", message, Style.Body, Style.TextSecondary);
        UiFactory.RectOf(text).Place(UiFactory.Center, new Vector2(460, 90), new Vector2(0, -10));
        // An out parameter cannot be captured by a lambda in C#, so the panel is assigned on the
        // next line rather than in the initialiser.
        var closer = body.GameObject.AddComponent<PanelSwitch>(p => p.panel = null);
        closer.panel = body.GameObject;
        Bind.Click(close, closer, nameof(PanelSwitch.Close));
        body.GameObject.SetActive(false);
        return body.GameObject;
    }
}
