/*
 * Walks the repository's C# files line by line and its project files as XML, and turns each
 * forbidden reference into one message. The source scans all draw on CodeLines, which hands out
 * comment-free lines with their file and line number, under the folder held in Root. Each scanning
 * test collects its messages in a list and asserts only at the end, so one run shows all the
 * offending lines and not just the first. The checks match text and do not resolve symbols, so a
 * name counts wherever it stands in a line's code. The table of core exceptions serves two tests:
 * one permits what it lists, the other fails when an entry's type is no longer named.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Tessera.Game.Tests.Architecture;

/// <summary>
/// Reads the sources and the project files and fails on every dependency arrow the layering forbids: the engine
/// knows no game, only the window touches Raylib, and the puzzle core reaches the interface only through the
/// few calls its placement makes.
/// </summary>
public class DependencyRulesTests
{
    /// <summary>What of the interface the puzzle core may name: the type, the members it calls (besides looking the controller up), and why.</summary>
    private sealed record CoreToUiException(string CoreFile, string UiType, string[] Members, string Reason);

    /// <summary>
    /// An entry is matched by bare file name and type name. An empty member list, as for TileUI,
    /// lets the file name the type and look it up, but permits no further member in a checked
    /// chain.
    /// </summary>
    private static readonly CoreToUiException[] CoreToUiExceptions =
    [
        new("TilePlacementMgr.cs", "TileUI", [],
            "the selected hand button is kept, since its turn is the turn the tile is laid with"),
        new("TilePlacementMgr.cs", "SoundMgr",
            ["PlayUnsuccessfullPlacementAudioClip", "PlayShapeMatchAudioClip", "PlaySuccessfullPlacementAudioClip"],
            "a judged placement plays its sound"),
        new("TilePlacementMgr.cs", "TilePickerMgr", ["DeactivateTileUI"],
            "the start tile leaves the pool, so its picker button is withdrawn"),
    ];

    /// <summary>Projects that may reference Raylib-cs: the window, its tests, and the benchmarks (exempt in Directory.Build.targets).</summary>
    private static readonly string[] RaylibProjects = ["Tessera.Desktop", "Desktop.Tests", "Tessera.Bench"];

    /// <summary>Projects that may reference the window: its tests, and the frame probe that times it.</summary>
    private static readonly string[] WindowProjects = ["Desktop.Tests", "FrameProbe"];

    /// <summary>How a controller is looked up; any listed call may go through either.</summary>
    private static readonly string[] Lookups = ["Required", "Instance"];

    /// <summary>
    /// Set while the class is initialised, so a missing solution file fails every test here, not
    /// just those that read sources.
    /// </summary>
    private static readonly string Root = FindRoot();

    [Fact]
    public void EngineNamesNoGameNoWindowAndNoTile()
    {
        var arrows = new List<string>();
        foreach (var (file, line, number) in CodeLines("src/Engine"))
        {
            if (Regex.IsMatch(line, @"\bTessera\.(Game|Desktop)\b")) arrows.Add($"{file}:{number}: the engine names the game or the window: {line.Trim()}");
            if (Regex.IsMatch(line, @"\bRaylib_cs\b")) arrows.Add($"{file}:{number}: the engine names Raylib: {line.Trim()}");
            // Case matters and the match must start a word: Tile, TileInfo and Tiles are reported,
            // while tile and ArtTile pass.
            if (Regex.IsMatch(line, @"\bTile[A-Z]?\w*")) arrows.Add($"{file}:{number}: the engine names a tile: {line.Trim()}");
        }
        Assert.True(arrows.Count == 0, string.Join("\n", arrows));
    }

    [Fact]
    public void OnlyTheWindowAndItsTestsNameRaylib()
    {
        // These are folders relative to the root. The slash added in the comparison keeps
        // src/Desktop from also admitting a sibling such as src/DesktopTools.
        var allowed = new[] { "src/Desktop", "tests/Desktop.Tests", "bench/FrameProbe" };
        var arrows = new List<string>();
        foreach (var folder in new[] { "src", "tests", "bench" })
        foreach (var (file, line, number) in CodeLines(folder))
            if (Regex.IsMatch(line, @"\bRaylib_cs\b") && !allowed.Any(a => file.StartsWith(a + "/", StringComparison.Ordinal)))
                arrows.Add($"{file}:{number}: only the window draws: {line.Trim()}");
        Assert.True(arrows.Count == 0, string.Join("\n", arrows));
    }

    [Fact]
    public void OnlyThePlatformFolderOfTheGameNamesTheBackend()
    {
        var arrows = new List<string>();
        foreach (var (file, line, number) in CodeLines("src/Game"))
            if (Regex.IsMatch(line, @"\bTessera\.Backend\b") && !file.StartsWith("src/Game/platform/", StringComparison.Ordinal))
                arrows.Add($"{file}:{number}: the game reaches its backend through platform/ only: {line.Trim()}");
        Assert.True(arrows.Count == 0, string.Join("\n", arrows));
        // A folder that does not exist yields no lines, which would let the check above pass with
        // nothing read. Demanding at least one backend import in platform proves that the folder
        // was found and the pattern still matches.
        Assert.Contains(CodeLines("src/Game/platform"), l => Regex.IsMatch(l.Line, @"\busing\s+Tessera\.Backend\b"));
    }

    [Fact]
    public void CoreReachesTheInterfaceOnlyThroughItsNamedCalls()
    {
        // Interface types are known by their file names, cut at the first dot, so a partial class
        // file like GamePlayMenu.Layout.cs counts as GamePlayMenu.
        var uiTypes = Directory.EnumerateFiles(Path.Combine(Root, "src/Game/ui"), "*.cs", SearchOption.AllDirectories)
            .Select(Path.GetFileNameWithoutExtension).Select(n => n!.Split('.')[0]).ToHashSet();
        var arrows = new List<string>();
        foreach (var (file, line, number) in CodeLines("src/Game/core"))
        {
            string name = Path.GetFileName(file);
            var allowed = CoreToUiExceptions.Where(e => e.CoreFile == name).ToList();
            // Plain, static and alias imports all match. One exception of any kind is enough for a
            // file to carry the import; which types it may then name is settled below.
            if (Regex.Match(line, @"^\s*using\s+(static\s+)?(\w+\s*=\s*)?Tessera\.Game\.Ui\b") is { Success: true } && allowed.Count == 0)
                arrows.Add($"{file}:{number}: core uses the interface with no named exception: {line.Trim()}");
            // Group 1 is a capitalised name; groups 3 and 5 are the two members chained after it.
            // In SoundMgr.Instance?.PlayShapeMatchAudioClip() they are SoundMgr, Instance and
            // PlayShapeMatchAudioClip: the second passes as a lookup, the third as a listed
            // member.
            foreach (Match use in Regex.Matches(line, @"\b([A-Z]\w*)\b(\s*\.\s*(\w+)(\s*\?\s*\.\s*|\s*\.\s*)(\w+))?"))
            {
                string type = use.Groups[1].Value;
                if (!uiTypes.Contains(type)) continue;
                var exception = allowed.FirstOrDefault(e => e.UiType == type);
                if (exception is null)
                {
                    arrows.Add($"{file}:{number}: core names the interface's {type}: {line.Trim()}");
                    continue;
                }
                // Both groups are empty when the type stands alone, as in a field declaration, and
                // the length filter then leaves nothing to check.
                foreach (var member in new[] { use.Groups[3].Value, use.Groups[5].Value }.Where(m => m.Length > 0))
                    if (!exception.Members.Contains(member) && !Lookups.Contains(member))
                        arrows.Add($"{file}:{number}: core calls {type}.{member}, which is not one of its named calls: {line.Trim()}");
            }
        }
        Assert.True(arrows.Count == 0, string.Join("\n", arrows));
    }

    [Fact]
    public void EveryNamedExceptionIsStillUsed()
    {
        foreach (var exception in CoreToUiExceptions)
        {
            // The file must lie directly in the core folder; if it is moved or renamed, the read
            // throws and the test fails as well.
            var text = File.ReadAllText(Path.Combine(Root, "src/Game/core", exception.CoreFile));
            Assert.True(Regex.IsMatch(text, $@"\b{exception.UiType}\b"),
                $"{exception.CoreFile} no longer names {exception.UiType}: remove its exception ({exception.Reason})");
        }
    }

    [Fact]
    public void ProjectsReferenceOnlyDownTheLayers()
    {
        // Projects are keyed by file name without extension, so two with the same name in
        // different folders would make ToDictionary throw.
        var projects = Directory.EnumerateFiles(Root, "*.csproj", SearchOption.AllDirectories)
            .Where(p => !p.Contains("/obj/") && !p.Contains("/bin/"))
            .ToDictionary(p => Path.GetFileNameWithoutExtension(p), Load);
        var arrows = new List<string>();
        // Lists the only projects that one project may reference; with no names given, every
        // project reference is reported.
        void Only(string project, params string[] references)
        {
            if (!projects.TryGetValue(project, out var p)) return;
            foreach (var reference in p.Projects.Where(r => !references.Contains(r)))
                arrows.Add($"{project} must not reference {reference}");
        }
        Only("Tessera.Engine");
        // The game calls its backend in process when no server is set; only its platform folder names it (below).
        Only("Tessera.Game", "Tessera.Engine", "Tessera.Backend");
        Only("Tessera.Backend");
        // The rules above start from the referencing project; these start from the referenced one,
        // so a newly added project is covered without being listed.
        foreach (var (name, p) in projects)
        {
            if (p.Projects.Contains("Tessera.Desktop") && !WindowProjects.Contains(name)) arrows.Add($"{name} must not reference Tessera.Desktop: only its own tests and the frame probe do");
            if (p.Packages.Contains("Raylib-cs") && !RaylibProjects.Contains(name)) arrows.Add($"{name} must not reference Raylib-cs: only src/Desktop draws");
        }
        // Only passes silently over a project it cannot find, so this makes sure that the two main
        // layers were really checked.
        Assert.True(projects.ContainsKey("Tessera.Engine") && projects.ContainsKey("Tessera.Game"), "the projects were not found under " + Root);
        Assert.True(arrows.Count == 0, string.Join("\n", arrows));
    }

    private static (string[] Projects, string[] Packages) Load(string path)
    {
        var xml = XDocument.Load(path);
        // An Include of ..\Engine\Tessera.Engine.csproj becomes Tessera.Engine. The backslashes
        // are replaced first because Path does not treat them as separators outside Windows.
        var projects = xml.Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value.Replace('\\', '/'))).ToArray();
        var packages = xml.Descendants("PackageReference").Select(r => r.Attribute("Include")!.Value).ToArray();
        return (projects, packages);
    }

    /// <summary>Every line of C# under a folder that is not a comment, with its file relative to the root.</summary>
    private static IEnumerable<(string File, string Line, int Number)> CodeLines(string folder)
    {
        var path = Path.Combine(Root, folder);
        if (!Directory.Exists(path)) yield break;
        // Sorted so that failure messages come in a stable order.
        foreach (var file in Directory.EnumerateFiles(path, "*.cs", SearchOption.AllDirectories).Order())
        {
            var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            if (relative.Contains("/obj/") || relative.Contains("/bin/")) continue;
            int number = 0;
            foreach (var line in File.ReadLines(file))
            {
                // Counted before blank and comment lines are dropped, so the number in a message
                // is the line's real place in the file.
                number++;
                var code = StripComment(line);
                if (code.Trim().Length > 0) yield return (relative, code, number);
            }
        }
    }

    // Block comments are rare here; line comments and summaries are what would otherwise trip the rules.
    private static string StripComment(string line)
    {
        // A line that is only a comment comes back empty or as bare indentation, which CodeLines
        // then skips.
        int at = line.IndexOf("//", StringComparison.Ordinal);
        return at < 0 ? line : line[..at];
    }

    private static string FindRoot()
    {
        // Climbs from the test's output folder towards the drive root; the nearest folder holding
        // the solution file wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tessera.sln"))) return dir.FullName;
        throw new InvalidOperationException("Tessera.sln not found above " + AppContext.BaseDirectory);
    }
}
