
namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>
/// The real window with only the backend's address set: the probe and the clock find the backend there, the game
/// logs in, and "Forgot password?" answers in the player's words.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AccountWindowTests(DisplayFixture display) : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarmaris-account-window-").FullName;
    private LocalServices? _services;

    public async Task InitializeAsync() =>
        _services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = Path.Combine(_dir, "service") });

    public async Task DisposeAsync()
    {
        if (_services is not null) await _services.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task Naming_only_the_backend_logs_in_and_forgot_password_answers_readably()
    {
        var shot = Path.Combine(_dir, "forgot-password.png");
        var (code, output) = await GameProcess.Run(display.RequireDisplay(), _dir,
            "--profile", "forgetful", "--screenshot", shot, "--frames", "150",
            "--click", "ProfileButton@40", "--click", "ShowLoginButton@60", "--click", "ResetPasswordButton@80",
            $"--Game:BackendAddress={_services!.Handle.BaseAddress}", "--Game:RealtimeHost=127.0.0.1");
        Assert.True(code == 0, $"the run exited with {code}:\n{output}");
        // The probe asked the backend's own health answer, and the login went through.
        Assert.DoesNotContain("Load Failed", output);
        Assert.DoesNotContain("LoginWithDeviceId failed", output);
        Assert.DoesNotContain("Network clock kept its last time", output);
        // The empty e-mail field is refused in the player's words; the log keeps the operation.
        Assert.Contains("SendAccountRecoveryEmail failed: This is not a valid e-mail address", output);
        var picture = Png.Read(shot);
        Assert.True(picture.DistinctColours() >= 200, $"only {picture.DistinctColours()} colours");
    }
}
