using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Tessera.Desktop;

/// <summary>The line each run's log starts with: what ran, when, on which system and drawn by what.</summary>
internal static class StartLine
{
    /// <param name="renderer">The OpenGL renderer, or null when no window opened.</param>
    public static string Describe(string? renderer, DateTimeOffset now) =>
        string.Create(CultureInfo.InvariantCulture,
            $"Tessera {Known.Value.Version} started {now:yyyy-MM-dd HH:mm:ss zzz}; system: {Known.Value.Platform}; renderer: {renderer ?? "none, no window opened"}");

    // Read once, ahead of the window's opening (the files, the assembly's attributes and the local time zone take
    // a few milliseconds the opened window should not wait for).
    private static readonly Lazy<(string Version, string Platform)> Known = new(() =>
    {
        _ = TimeZoneInfo.Local;
        return (Version(), Platform());
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Reads what the line says of the program and the system on a worker thread; a line asked for sooner waits for it.</summary>
    public static void ReadAhead() => Task.Run(() => _ = Known.Value);

    /// <summary>The release and, for a build from a checkout, the commit it was built from.</summary>
    public static string Version()
    {
        var assembly = typeof(StartLine).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                      ?? assembly.GetName().Version?.ToString() ?? "unknown";
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        // The commit's first twelve digits name it well enough.
        return plus < 0 ? version : $"{version[..plus]} (commit {version[(plus + 1)..][..Math.Min(12, version.Length - plus - 1)]})";
    }

    /// <summary>"Debian GNU/Linux 12 (bookworm), Linux 6.1.0-18-amd64 x64": the distribution's own name where it gives one.</summary>
    public static string Platform()
    {
        var arch = RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
        if (!OperatingSystem.IsLinux()) return $"{RuntimeInformation.OSDescription} {arch}";
        var kernel = Read("/proc/sys/kernel/osrelease")?.Trim() ?? Environment.OSVersion.Version.ToString();
        var name = PrettyName(Read("/etc/os-release") ?? Read("/usr/lib/os-release"));
        return name is null ? $"Linux {kernel} {arch}" : $"{name}, Linux {kernel} {arch}";
    }

    private static string? PrettyName(string? osRelease)
    {
        var line = osRelease?.Split('\n').FirstOrDefault(l => l.StartsWith("PRETTY_NAME=", StringComparison.Ordinal));
        var value = line?["PRETTY_NAME=".Length..].Trim().Trim('"', '\'');
        return string.IsNullOrEmpty(value) ? null : value;
    }

    private static string? Read(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }
}
