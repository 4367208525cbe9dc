using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>
/// Asks for the microphone permission when its scene starts. The desktop grants the microphone to every app, so
/// the default check answers granted; a platform with runtime permissions sets its own check and request.
/// </summary>
public sealed class RequestPermissionScript : Component
{
    public const string Microphone = "android.permission.RECORD_AUDIO";

    public Func<string, bool> isGranted = static _ => true;
    public Action<string>? requestPermission;

    protected override void Start()
    {
        if (isGranted(Microphone)) Log.Info("Microphone permission has been granted.");
        else requestPermission?.Invoke(Microphone);
    }
}
