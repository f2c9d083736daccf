namespace Tessera.Desktop;

/// <summary>
/// The player's pictures folder by the XDG user-dirs rules: <c>XDG_PICTURES_DIR</c> from
/// <c>$XDG_CONFIG_HOME/user-dirs.dirs</c> (else <c>~/.config/user-dirs.dirs</c>), else <c>~/Pictures</c> when it
/// exists; none when the entry is switched off (set to the home folder itself) or nothing is known.
/// </summary>
internal static class PicturesFolder
{
    public const string Key = "XDG_PICTURES_DIR";

    public static string? Find(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home)) return null;
        home = Path.TrimEndingDirectorySeparator(home);
        var configHome = environment("XDG_CONFIG_HOME");
        // A relative value is invalid by the XDG rules and ignored.
        if (string.IsNullOrWhiteSpace(configHome) || !Path.IsPathRooted(configHome)) configHome = Path.Combine(home, ".config");
        string? text = null;
        try { text = File.ReadAllText(Path.Combine(configHome, "user-dirs.dirs")); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        if (text is not null && FromUserDirs(text, home) is { } entry)
            return Path.TrimEndingDirectorySeparator(entry) == home ? null : entry;
        var usual = Path.Combine(home, "Pictures");
        return Directory.Exists(usual) ? usual : null;
    }

    /// <summary>
    /// The pictures entry of a user-dirs file: a double-quoted value that is "$HOME/…" or an absolute path, with
    /// the shell's escapes inside double quotes; the last well-formed line wins, as when the file is sourced.
    /// </summary>
    public static string? FromUserDirs(string text, string home)
    {
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith(Key + "=\"", StringComparison.Ordinal) || !line.EndsWith('"') || line.Length < Key.Length + 3) continue;
            var quoted = line[(Key.Length + 2)..^1];
            bool fromHome = quoted == "$HOME" || quoted.StartsWith("$HOME/", StringComparison.Ordinal);
            if (Unescape(fromHome ? quoted[5..] : quoted) is not { } value) continue;
            if (fromHome) found = home + value;
            else if (value.StartsWith('/')) found = value;
        }
        return found;
    }

    // Inside double quotes a backslash escapes only $ ` " \ and a newline; an unescaped quote ends the value early.
    private static string? Unescape(string quoted)
    {
        var result = new System.Text.StringBuilder(quoted.Length);
        for (int i = 0; i < quoted.Length; i++)
        {
            char c = quoted[i];
            if (c == '"') return null;
            if (c == '\\' && i + 1 < quoted.Length && quoted[i + 1] is '$' or '`' or '"' or '\\') c = quoted[++i];
            // A command or a variable: not a plain path.
            else if (c is '`' or '$') return null;
            result.Append(c);
        }
        return result.ToString();
    }
}
