using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Tessera.Engine.Diagnostics;
using Tessera.Game.Platform;

namespace Tessera.Desktop;

/// <summary>
/// The operating system's side of the game: starts other programs with argument lists (never through a shell),
/// so web addresses open with <c>xdg-open</c>; records a quit request, and derives a device identifier that never shows the raw machine id.
/// </summary>
public sealed class DesktopSystemActions : ISystemActions
{
    private readonly Logger _log;
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly string _machineIdPath;
    private readonly string _dataFolder;
    private string? _deviceIdentifier;
    private volatile bool _quitRequested;

    /// <param name="startProcess">Starts the opener; tests pass their own so that no browser opens.</param>
    /// <param name="machineIdPath">The machine id file; tests point it elsewhere.</param>
    public DesktopSystemActions(string dataFolder, Logger log, Func<ProcessStartInfo, bool>? startProcess = null, string? machineIdPath = null)
    {
        _dataFolder = dataFolder;
        _log = log;
        _start = startProcess ?? StartDetached;
        _machineIdPath = machineIdPath ?? DesktopSettings.MachineIdPath;
    }

    public bool QuitRequested => _quitRequested;

    public void Quit() => _quitRequested = true;

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string DataFolder
    {
        get
        {
            // A folder that cannot be made is the program's to report, once; each writer copes with its failure.
            try { Directory.CreateDirectory(_dataFolder); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return _dataFolder;
        }
    }

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            _log.Error($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        if (StartProgram("xdg-open", [uri.AbsoluteUri])) return true;
        _log.Error($"Could not open {uri.AbsoluteUri}: xdg-open did not start.");
        return false;
    }

    public bool StartProgram(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        try
        {
            if (_start(info)) return true;
            _log.Error($"{program} did not start.");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Error($"{program} could not be started: {ex.Message}");
        }
        return false;
    }

    /// <summary>An absolute http or https address with a host, written without spaces, quotes or control characters.</summary>
    public static bool IsWebAddress(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(text) || text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c is '"' or '\'' or '`' or '<' or '>' or '\\'))
            return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    public string DeviceIdentifier => _deviceIdentifier ??= ComputeDeviceIdentifier();

    private string ComputeDeviceIdentifier()
    {
        var source = ReadMachineId() ?? ReadOrCreateStoredId();
        var hash = HMACSHA256.HashData(DesktopSettings.DeviceIdKey, Encoding.UTF8.GetBytes(source));
        return Convert.ToHexStringLower(hash);
    }

    private string? ReadMachineId()
    {
        try
        {
            var id = File.ReadAllText(_machineIdPath).Trim();
            return id.Length > 0 ? id : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Without a machine id, a random one made once and kept in the data folder stands in.</summary>
    private string ReadOrCreateStoredId()
    {
        var path = Path.Combine(DataFolder, DesktopSettings.DeviceIdFile);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (stored.Length >= 16) return stored;
            }
            var fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, fresh);
            File.Move(temporary, path, overwrite: true);
            return fresh;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Still an identifier for this run; it will differ next time.
            _log.Error($"The device identifier could not be stored in {path}: {ex.Message}");
            return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        }
    }

    private static bool StartDetached(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
