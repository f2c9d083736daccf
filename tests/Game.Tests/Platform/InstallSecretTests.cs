/*
 * Exercises InstallSecret against a real folder: making the secret, reading it back, and meeting a
 * damaged file or a folder in its place. Each Get uses a new InstallSecret, so what carries over
 * comes from the disk. The last test plays a whole game with an account and searches its log and
 * preferences for the secret.
 */
using Tessera.Game.Platform.Backend;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Platform;

/// <summary>The install's secret: made once, kept readable by its owner alone, never logged, and set aside when damaged.</summary>
public sealed class InstallSecretTests : IDisposable
{
    /// <summary>
    /// Only named here, not created, so the first test also shows that InstallSecret makes the
    /// folder it needs.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessera-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheSecretIsMadeOnceKeptForItsOwnerAloneAndReadBackTheSame()
    {
        var made = new InstallSecret(_folder).Get();
        // 43 characters of URL-safe Base64 are what 32 bytes give without padding.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", made);
        var path = Path.Combine(_folder, InstallSecret.FileName);
        // Windows has no Unix file modes, and asking for one there throws.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal(made, new InstallSecret(_folder).Get());
        // Nothing else may be left in the folder, such as a temporary file from the writing.
        Assert.Equal(new[] { InstallSecret.FileName }, Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.NotEqual(made, new InstallSecret(Path.Combine(_folder, "other")).Get());
    }

    /// <summary>
    /// Empty, too short, and one holding '=' and a NUL, which are outside the allowed characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=\u0000")]
    public void ADamagedSecretIsSetAsideAndANewOneMade(string damaged)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, InstallSecret.FileName);
        File.WriteAllText(path, damaged);
        var made = new InstallSecret(_folder).Get();
        Assert.Matches("^[A-Za-z0-9_-]{43}$", made);
        // The damaged text must survive unchanged beside the new secret, not be overwritten by it.
        Assert.Equal(damaged, File.ReadAllText(path + ".damaged"));
    }

    [Fact]
    public void AFolderInThePlaceOfTheSecretIsRefusedAndNoLoginIsTried()
    {
        Directory.CreateDirectory(Path.Combine(_folder, InstallSecret.FileName));
        var refused = Assert.Throws<BackendCallException>(() => new InstallSecret(_folder).Get());
        Assert.Contains("is not a regular file", refused.Error.Report);
    }

    [Fact]
    public void NoLineOfAGameWithItsAccountHoldsTheSecret()
    {
        using var host = GameHost.BootToGame(newPlayer: true, backend: GameHost.RealBackend, dataFolder: _folder);
        new Tessera.Game.Tests.Online.AccountDriver(host).ChooseName("Quiet One");
        Tessera.Game.Tests.Online.AccountDriver.FinishGame(host);
        var secret = File.ReadAllText(Path.Combine(_folder, InstallSecret.FileName)).Trim();
        // Shows that the account was really used; without it the searches below could pass on a
        // game that never logged in.
        Assert.Contains(host.Log.Lines, l => l.Text == "User statistics updated");
        // A line's About may be null and counts as clear of the secret then.
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains(secret) || (l.About?.Contains(secret) ?? false));
        Assert.DoesNotContain(secret, host.World.Prefs.ToString());
    }
}
