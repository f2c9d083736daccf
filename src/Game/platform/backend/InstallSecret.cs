using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Tessera.Engine.Storage;

namespace Tessera.Game.Platform.Backend;

/// <summary>
/// The random secret this install proves itself with at every login, beside the device identifier: made once,
/// kept in the data folder readable by its owner only, written atomically, and never put into a log line or a
/// report. A file in its place that does not hold one is set aside and a new secret is made; the service then
/// refuses the old account's login, which is logged, rather than anyone else being able to take it over.
/// </summary>
public sealed partial class InstallSecret
{
    public const string FileName = "install-secret";

    private readonly string _path;
    private readonly object _gate = new();
    private string? _secret;

    public InstallSecret(string dataFolder) => _path = Path.Combine(dataFolder, FileName);

    public string FilePath => _path;

    /// <summary>The secret, read or made on first use; throws <see cref="BackendCallException"/> when it cannot be kept.</summary>
    public string Get()
    {
        lock (_gate) return _secret ??= ReadOrMake();
    }

    public override string ToString() => $"the install's secret in {_path}";

    private string ReadOrMake()
    {
        try
        {
            var kind = PathKind.Of(_path);
            if (kind == FileKind.RegularFile)
            {
                var stored = File.ReadAllText(_path).Trim();
                if (Shape().IsMatch(stored)) return stored;
                SetAside();
            }
            else if (kind != FileKind.Missing)
                throw Unkept($"{_path} is not a regular file");
            var fresh = Base64Url(RandomNumberGenerator.GetBytes(32));
            Write(fresh);
            return fresh;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Unkept(ex.Message.TrimEnd('.'), ex);
        }
    }

    private static BackendCallException Unkept(string why, Exception? inner = null) =>
        new(BackendErrorKind.ServiceFault, $"The install's secret cannot be kept, so no login was tried: {why}.", inner);

    // Kept for whoever looks into it, under the first name nothing takes.
    private void SetAside()
    {
        var aside = _path + ".damaged";
        for (int n = 1; PathKind.Of(aside) != FileKind.Missing; n++) aside = $"{_path}.damaged-{n}";
        File.Move(_path, aside);
    }

    private void Write(string secret)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        var temporary = $"{_path}.tmp-{Environment.ProcessId}";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temporary, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(secret);
                writer.Write('\n');
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, _path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    [GeneratedRegex("^[A-Za-z0-9_-]{43}$")]
    private static partial Regex Shape();
}
