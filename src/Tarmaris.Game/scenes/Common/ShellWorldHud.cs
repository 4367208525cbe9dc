using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Shell;
using Tarmaris.Packages.Voice;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>
/// The shell's part of the open-world HUD: the button back to the menu (top right, under the minimap and its
/// microphone button: the drag race's buttons take the top left corner), and the voice chat with its
/// stored switch. The HUD's voice buttons, when a piece shares them as "CharacterVoiceButton" and
/// "CarVoiceButton", show and hide with it; the proximity components are shared as "VoiceBroadcast" and "VoiceReceipt".
/// </summary>
public abstract class ShellWorldHud : IScenePiece
{
    public abstract string Scene { get; }
    public int Order => 41;

    public void Build(SceneContext ctx)
    {
        var canvas = ctx.Get<Canvas>("MainCanvas");
        var manager = ctx.Get<GameManager>("GameManager");
        var back = UiFactory.Button(canvas, "MainMenuButton", "MENU", UiFactory.ButtonKind.Secondary);
        UiFactory.RectOf(back).Place(UiFactory.TopRight, new Vector2(132, 40), new Vector2(-24, 340));
        ShellUi.LeadingIcon(back, "icon:arrow-left", Style.TextPrimary, 22, 12);
        UiFactory.RectOf(back.GetComponentInChildren<Text>()!).Stretch(36, 4, 8, 4);
        // Leave the realtime service first, then go back to the menu scene.
        Bind.Click(back, manager, nameof(GameManager.MainMenuReturn));
        Bind.Click(back, manager, nameof(GameManager.PlayButton), GameScenes.Garage);
        ctx.Put("MainMenuButton", back);

        var voice = ctx.Host.CreateObject("VoiceChat");
        ctx.Put("VoiceBroadcast", voice.AddComponent<ProximityBroadcast>());
        ctx.Put("VoiceReceipt", voice.AddComponent<ProximityReceipt>());
        ctx.Put("VoiceChatObject", voice);
    }
}

public sealed class DemoShellHud : ShellWorldHud
{
    public override string Scene => GameScenes.Demo;
}

public sealed class CityShellHud : ShellWorldHud
{
    public override string Scene => GameScenes.City;
}

/// <summary>The world scenes' late wiring: the voice switch over the HUD's voice buttons, which exist by now.</summary>
public abstract class ShellWorldLateWiring : ShellLateWiring
{
    public override void Build(SceneContext ctx)
    {
        base.Build(ctx);
        var voice = ctx.Get<GameObject>("VoiceChatObject");
        voice.AddComponent<VoiceChatController>(v =>
        {
            v.broadcast = ctx.Get<ProximityBroadcast>("VoiceBroadcast");
            v.receipt = ctx.Get<ProximityReceipt>("VoiceReceipt");
            v.characterVoiceButton = ctx.Find<GameObject>("CharacterVoiceButton");
            v.carVoiceButton = ctx.Find<GameObject>("CarVoiceButton");
        });
    }
}

public sealed class DemoShellLateWiring : ShellWorldLateWiring
{
    public override string Scene => GameScenes.Demo;
}

public sealed class CityShellLateWiring : ShellWorldLateWiring
{
    public override string Scene => GameScenes.City;
}

/// <summary>The open world adds its extra scene (build index 3) when it starts.</summary>
public sealed class CityShellAddons : IScenePiece
{
    public string Scene => GameScenes.City;
    public int Order => 42;

    public void Build(SceneContext ctx) => ctx.Host.CreateObject("SceneLoading").AddComponent<SceneLoading>();
}
