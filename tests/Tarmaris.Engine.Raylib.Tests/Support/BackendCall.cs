using Tarmaris.Backend;

namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>One backend client call awaited by a window test's set-up; a refusal throws with its report.</summary>
internal static class BackendCall
{
    public static async Task<T> Call<T>(Action<Action<T>, Action<BackendError>> start)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        start(done.SetResult, e => done.SetException(new InvalidOperationException(e.Report)));
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(20));
    }

    /// <summary>
    /// A named account for a profile under <paramref name="dataRoot"/>, so no first-name popup covers the menu: the
    /// game started with that profile logs in as this device.
    /// </summary>
    public static async Task NamedProfile(BackendSettings settings, string dataRoot, string profile, string deviceId, string name)
    {
        using var client = new BackendClient(settings, work => work());
        await Call<LoginResult>((ok, fail) => client.LoginWithDeviceId(DeviceKind.Android, deviceId, true, ok, fail));
        await Call<DisplayNameResult>((ok, fail) => client.UpdateUserTitleDisplayName(name, ok, fail));
        var folder = Path.Combine(dataRoot, "Tarmaris", "profiles", profile);
        Directory.CreateDirectory(folder);
        await File.WriteAllTextAsync(Path.Combine(folder, "device-id"), deviceId);
    }
}
