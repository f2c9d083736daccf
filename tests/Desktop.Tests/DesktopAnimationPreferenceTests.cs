using System.Diagnostics;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Whether the desktop asks for less animation, read from the places a Linux desktop keeps it: GNOME's setting
/// through the real gsettings program, GTK's and KDE's settings files in a configuration folder of the test's own.
/// </summary>
public sealed class DesktopAnimationPreferenceTests : IDisposable
{
    private readonly string _config = Path.Combine(Path.GetTempPath(), $"tessera-config-{Guid.NewGuid():N}");
    private readonly Dictionary<string, string?> _environment = new();

    public DesktopAnimationPreferenceTests()
    {
        Directory.CreateDirectory(_config);
        _environment["XDG_CONFIG_HOME"] = _config;
        _environment["HOME"] = _config;
        // GNOME's settings kept in a plain file under the folder, not in the user's own database.
        _environment["GSETTINGS_BACKEND"] = "keyfile";
    }

    private string? Env(string name) => _environment.GetValueOrDefault(name);

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_config, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private static bool HasGsettings() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "gsettings")));

    // gsettings run as a player would, on the test's own settings file.
    private void Gsettings(params string[] arguments)
    {
        var info = new ProcessStartInfo("gsettings") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        foreach (var (k, v) in _environment) info.Environment[k] = v;
        using var process = Process.Start(info)!;
        Assert.True(process.WaitForExit(10_000));
        Assert.True(process.ExitCode == 0, process.StandardError.ReadToEnd());
    }

    // A stand-in for gsettings: a shell script of one line, made runnable.
    private string Script(string name, string line)
    {
        var path = Path.Combine(_config, name);
        File.WriteAllText(path, "#!/bin/sh\n" + line + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [SkippableFact]
    public void GnomesEnableAnimationsSetOffThroughGsettingsAsksForLessAnimation()
    {
        Skip.IfNot(HasGsettings(), "gsettings is not installed here");
        Gsettings("set", "org.gnome.desktop.interface", "enable-animations", "false");
        Assert.True(DesktopAnimationPreference.Gnome(Env, "gsettings"));
        Gsettings("set", "org.gnome.desktop.interface", "enable-animations", "true");
        Assert.False(DesktopAnimationPreference.Gnome(Env, "gsettings"));
    }

    [Fact]
    public void AMissingOrSilentGsettingsLeavesGnomesAnswerUnknown()
    {
        Assert.Null(DesktopAnimationPreference.Gnome(Env, Path.Combine(_config, "no-such-program")));
        // A program that prints what gsettings never would.
        Assert.Null(DesktopAnimationPreference.Gnome(Env, Script("odd-gsettings", "echo maybe")));
    }

    /// <summary>A desktop that does not answer is not waited for beyond the timeout; the hanging program is ended.</summary>
    [Fact]
    public void AGsettingsThatHangsIsEndedAndLeavesTheAnswerUnknown()
    {
        var hanging = Script("hanging-gsettings", "exec sleep 60");
        var clock = Stopwatch.StartNew();
        Assert.Null(DesktopAnimationPreference.Gnome(Env, hanging));
        Assert.InRange(clock.Elapsed, DesktopAnimationPreference.GsettingsTimeout, DesktopAnimationPreference.GsettingsTimeout + TimeSpan.FromSeconds(5));
    }

    public static TheoryData<string?, string?, bool?> GtkFiles => new()
    {
        { "[Settings]\ngtk-enable-animations=0\n", null, true },
        { "[Settings]\ngtk-enable-animations = false\n", null, true },
        { "[Settings]\ngtk-enable-animations=true\n", null, false },
        { "[Settings]\ngtk-theme-name=Adwaita\n", null, null },
        // The key counts only in its own section, and the last of two wins.
        { "[Other]\ngtk-enable-animations=0\n", null, null },
        { "[Settings]\ngtk-enable-animations=0\n# a comment\ngtk-enable-animations=1\n", null, false },
        // GTK 4's file is read first.
        { "[Settings]\ngtk-enable-animations=1\n", "[Settings]\ngtk-enable-animations=0\n", true },
        { "not an ini file at all \u0000\u0001", null, null },
    };

    [Theory]
    [MemberData(nameof(GtkFiles))]
    public void GtksSettingsFileAsksForLessAnimationWhenItTurnsThemOff(string? gtk3, string? gtk4, bool? asks)
    {
        if (gtk3 is not null) Write("gtk-3.0/settings.ini", gtk3);
        if (gtk4 is not null) Write("gtk-4.0/settings.ini", gtk4);
        Assert.Equal(asks, DesktopAnimationPreference.Gtk(Env));
    }

    [Theory]
    [InlineData("[KDE]\nAnimationDurationFactor=0\n", true)]
    [InlineData("[KDE]\nAnimationDurationFactor=0.5\n", false)]
    [InlineData("[KDE]\nAnimationDurationFactor=slow\n", null)]
    [InlineData("[General]\nColorScheme=Breeze\n", null)]
    public void KdesAnimationSpeedOfNothingAsksForLessAnimation(string kdeglobals, bool? asks)
    {
        Write("kdeglobals", kdeglobals);
        Assert.Equal(asks, DesktopAnimationPreference.Kde(Env));
    }

    [Fact]
    public void AnyDesktopAskingIsEnoughAndNothingReadableLeavesTheAnswerUnknown()
    {
        var none = DesktopAnimationPreference.ReadAhead(Env, gsettings: Path.Combine(_config, "no-such-program"));
        Assert.Null(none.WaitForAnswer(TimeSpan.FromSeconds(10)));

        Write("gtk-3.0/settings.ini", "[Settings]\ngtk-enable-animations=1\n");
        Write("kdeglobals", "[KDE]\nAnimationDurationFactor=0\n");
        var asked = DesktopAnimationPreference.ReadAhead(Env, gsettings: Path.Combine(_config, "no-such-program"));
        Assert.True(asked.WaitForAnswer(TimeSpan.FromSeconds(10)));
        Assert.True(asked.AsksForReducedMotion);
    }

    /// <summary>A relative configuration folder is not one (the XDG rules say to ignore it), and no home means nothing to read.</summary>
    [Fact]
    public void ARelativeConfigFolderIsIgnored()
    {
        Write("gtk-3.0/settings.ini", "[Settings]\ngtk-enable-animations=0\n");
        _environment["XDG_CONFIG_HOME"] = "relative/folder";
        _environment["HOME"] = null;
        Assert.Null(DesktopAnimationPreference.Gtk(Env));
    }

    public void Dispose()
    {
        try { Directory.Delete(_config, recursive: true); }
        catch (IOException) { }
    }
}
