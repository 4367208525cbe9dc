using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>The world scenes' voice switch, late: over the HUD's voice buttons (when they were built), which show and hide with it.</summary>
public sealed class VoiceSwitchWiring : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var voice = ctx.Get(SceneKeys.VoiceChat);
        voice.AddComponent<VoiceChatController>(v =>
        {
            v.broadcast = ctx.Get(SceneKeys.VoiceBroadcast);
            v.receipt = ctx.Get(SceneKeys.VoiceReceipt);
            v.characterVoiceButton = ctx.Find(SceneKeys.CharacterVoiceButton);
            v.carVoiceButton = ctx.Find(SceneKeys.CarVoiceButton);
        });
    }
}
