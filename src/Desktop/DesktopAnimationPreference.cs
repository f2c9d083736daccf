using System.Diagnostics;
using System.Globalization;
using Tessera.Game.Platform;

namespace Tessera.Desktop;

/// <summary>
/// Whether the desktop asks programs for less animation, read on a worker thread as the program starts: GNOME's
/// <c>enable-animations</c> through <c>gsettings</c> (started with its arguments as a list, never through a
/// shell), GTK's <c>gtk-enable-animations</c> in <c>settings.ini</c>, and KDE's animation speed set to nothing.
/// Any one of them asking is enough; none that can be read leaves the answer unknown.
/// </summary>
public sealed class DesktopAnimationPreference : IDesktopPreferences
{
    /// <summary>A desktop that does not answer in this time is taken not to ask.</summary>
    public static readonly TimeSpan GsettingsTimeout = TimeSpan.FromSeconds(3);

    private readonly Task<bool?> _reading;

    private DesktopAnimationPreference(Task<bool?> reading) => _reading = reading;

    /// <summary>Starts reading at once; the answer is null until it is in.</summary>
    /// <param name="environment">Where the settings' folders are looked up; tests point it elsewhere.</param>
    /// <param name="gsettings">The program that answers for GNOME, found on the path; tests name another.</param>
    public static DesktopAnimationPreference ReadAhead(Func<string, string?>? environment = null, string gsettings = "gsettings")
    {
        environment ??= Environment.GetEnvironmentVariable;
        return new DesktopAnimationPreference(Task.Run(() => Read(environment, gsettings)));
    }

    public bool? AsksForReducedMotion => _reading.IsCompletedSuccessfully ? _reading.Result : null;

    /// <summary>The answer, waiting for it at most <paramref name="timeout"/>.</summary>
    public bool? WaitForAnswer(TimeSpan timeout) => _reading.Wait(timeout) ? _reading.Result : null;

    private static bool? Read(Func<string, string?> environment, string gsettings)
    {
        bool?[] answers = { Gnome(environment, gsettings), Gtk(environment), Kde(environment) };
        if (answers.Any(a => a == true)) return true;
        return answers.Any(a => a == false) ? false : null;
    }

    /// <summary>"false" from <c>gsettings get org.gnome.desktop.interface enable-animations</c> asks for less animation.</summary>
    public static bool? Gnome(Func<string, string?> environment, string gsettings)
    {
        var info = new ProcessStartInfo(gsettings)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var argument in new[] { "get", "org.gnome.desktop.interface", "enable-animations" }) info.ArgumentList.Add(argument);
        // The child looks in the same places as the game does.
        foreach (var name in new[] { "XDG_CONFIG_HOME", "HOME", "GSETTINGS_BACKEND" })
            if (environment(name) is { } value) info.Environment[name] = value;
        try
        {
            using var process = Process.Start(info);
            if (process is null) return null;
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(GsettingsTimeout))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            if (process.ExitCode != 0 || !output.Wait(GsettingsTimeout)) return null;
            return output.Result.Trim() switch
            {
                "false" => true,
                "true" => false,
                _ => null,
            };
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No gsettings here (not a GNOME machine): the other places may still say.
            return null;
        }
    }

    /// <summary><c>gtk-enable-animations</c> set off in the user's GTK 4 or GTK 3 settings asks for less animation.</summary>
    public static bool? Gtk(Func<string, string?> environment)
    {
        foreach (var version in new[] { "gtk-4.0", "gtk-3.0" })
        {
            var value = IniValue(ConfigFile(environment, version, "settings.ini"), "Settings", "gtk-enable-animations");
            if (value is null) continue;
            if (value.ToLowerInvariant() is "false" or "0" or "no" or "off") return true;
            if (value.ToLowerInvariant() is "true" or "1" or "yes" or "on") return false;
        }
        return null;
    }

    /// <summary>KDE's <c>AnimationDurationFactor</c> of 0 (animations off) asks for less animation.</summary>
    public static bool? Kde(Func<string, string?> environment)
    {
        var value = IniValue(ConfigFile(environment, "kdeglobals"), "KDE", "AnimationDurationFactor");
        if (value is null || !double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double factor)) return null;
        return factor <= 0.0;
    }

    private static string? ConfigFile(Func<string, string?> environment, params string[] parts)
    {
        var home = environment("XDG_CONFIG_HOME");
        // The XDG rules say a relative value is invalid and to be ignored.
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
        {
            var user = environment("HOME");
            if (string.IsNullOrWhiteSpace(user)) return null;
            home = Path.Combine(user, ".config");
        }
        return Path.Combine([home, .. parts]);
    }

    /// <summary>The last value of a key in a section of an INI file, or null when the file or the key is not there.</summary>
    public static string? IniValue(string? path, string section, string key)
    {
        if (path is null) return null;
        string[] lines;
        try
        {
            // A settings file is a few hundred bytes; anything much larger is not one.
            var file = new FileInfo(path);
            if (!file.Exists || file.Length > 1 << 20) return null;
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        string? found = null, current = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] is '#' or ';') continue;
            if (line[0] == '[' && line.EndsWith(']')) { current = line[1..^1].Trim(); continue; }
            int equals = line.IndexOf('=');
            if (equals <= 0 || current != section || line[..equals].Trim() != key) continue;
            found = line[(equals + 1)..].Trim();
        }
        return found;
    }
}
