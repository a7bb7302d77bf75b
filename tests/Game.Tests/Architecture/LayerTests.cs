/*
 * Guards the project structure with three sources of evidence: references in the compiled
 * assemblies, items in the project files, and the text of the game's sources read with regular
 * expressions. Most checks gather offenders into a list and assert that it is empty, so a failure
 * names what broke the rule. The file-based checks start from RepositoryRoot, so they need the
 * source tree above the test binaries. UsesOutside does the folder check on plain records, which
 * lets one test feed it made-up sources.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Architecture;

/// <summary>
/// The projects stack one way (Desktop on Game on Vehicles on Engine), only the desktop backend touches
/// Raylib, and the game's Core folder is a base the other folders build on. These checks read the built
/// assemblies and the sources, so they hold whatever namespaces the folders carry.
/// </summary>
public sealed partial class LayerTests
{
    /// <summary>
    /// Ordered from the bottom up: the index is the level that the reference checks compare, so a
    /// new project must go in at its place in the stack.
    /// </summary>
    private static readonly string[] Layers = ["Engine", "Vehicles", "Game", "Desktop"];
    private static readonly string[] Headless = ["Engine", "Vehicles", "Game"];

    public static TheoryData<string> HeadlessProjects => new(Headless);

    [Theory]
    [MemberData(nameof(HeadlessProjects))]
    public void Headless_projects_do_not_reference_raylib(string project)
    {
        var assembly = AssemblyOf(project);
        // Both sources are needed: the compiler leaves an unused reference out of the assembly,
        // while a package that arrives through another one is not listed in the project file.
        Assert.DoesNotContain(assembly.GetReferencedAssemblies(), a => a.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(PackageReferences(project), p => p.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Projects_reference_only_the_layers_below_them()
    {
        var upwards = new List<string>();
        foreach (var project in Layers)
        {
            int level = Array.IndexOf(Layers, project);
            foreach (var target in ProjectReferences(project))
            {
                // A target must sit strictly lower. Vehicles (1) to Engine (0) passes, Vehicles to
                // Game (2) is reported, and a project missing from Layers gets -1 and is reported
                // too.
                if (Array.IndexOf(Layers, target) is var targetLevel && (targetLevel < 0 || targetLevel >= level))
                    upwards.Add($"{project} -> {target}");
            }
        }
        // Desktop is left out here because AssemblyOf has no entry for it and would throw.
        foreach (var project in Headless)
        {
            int level = Array.IndexOf(Layers, project);
            foreach (var name in AssemblyOf(project).GetReferencedAssemblies().Select(a => a.Name!))
            {
                // The prefix is cut to get the layer name: LotPilot.Vehicles becomes Vehicles,
                // level 1, which Engine at level 0 may not reference.
                if (name.StartsWith("LotPilot.", StringComparison.Ordinal) && Array.IndexOf(Layers, name["LotPilot.".Length..]) >= level)
                    upwards.Add($"{project} -> {name}");
            }
        }
        Assert.Empty(upwards);
    }

    // The backend reaches what it needs of the engine (the GPU and sound handles) through public contracts.
    [Fact]
    public void Only_tests_and_benchmarks_see_the_internals_of_a_headless_project()
    {
        var friends = Headless.SelectMany(p => InternalsVisibleTo(p).Select(friend => $"{p} -> {friend}"))
            .Where(f => !f.EndsWith(".Tests", StringComparison.Ordinal) && !f.EndsWith(".Benchmarks", StringComparison.Ordinal));
        Assert.Empty(friends);
    }

    [Fact]
    public void Core_uses_no_type_of_another_game_folder()
    {
        var gameSources = Path.Combine(RepositoryRoot(), "src", "Game");
        // Build output under obj and bin can hold generated sources, so it is skipped. The query
        // is lazy: files are read only when UsesOutside lists them.
        var files = Directory.EnumerateFiles(gameSources, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(f => new SourceFile(FolderOf(gameSources, f), Path.GetRelativePath(gameSources, f), File.ReadAllText(f)));
        Assert.Empty(UsesOutside("Core", files));
    }

    [Fact]
    public void Each_game_file_is_in_the_namespace_of_its_folder()
    {
        var gameSources = Path.Combine(RepositoryRoot(), "src", "Game");
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(gameSources, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(gameSources, file).Replace('\\', '/');
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal))
                continue;
            var folder = Path.GetDirectoryName(relative)!.Replace('\\', '/');
            // A file in Park/Bays must declare LotPilot.Game.Park.Bays, and one directly in the
            // root LotPilot.Game.
            var expected = folder.Length == 0 ? "LotPilot.Game" : "LotPilot.Game." + folder.Replace('/', '.');
            var declared = FileNamespace().Match(File.ReadAllText(file));
            if (!declared.Success || declared.Groups["name"].Value != expected)
                wrong.Add($"{relative}: {(declared.Success ? declared.Groups["name"].Value : "no namespace")}, not {expected}");
        }

        Assert.Empty(wrong);
    }

    /// <summary>
    /// The closing semicolon is part of the pattern, so only a file-scoped namespace at the start
    /// of a line counts; a block namespace is reported as none.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+(?<name>[\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    /// <summary>
    /// Wallet names ParkManager only in comments and a string, and uses SoundManager in code, so
    /// one use is expected. ParkManager's use of Wallet points towards Core and is not reported.
    /// </summary>
    [Fact]
    public void The_folder_check_sees_a_type_used_across_folders_but_not_in_comments_or_texts()
    {
        SourceFile[] files =
        [
            new("Core", "Core/Wallet.cs", """
                namespace LotPilot.Game;
                /// <summary>Not a <see cref="ParkManager"/> thing.</summary>
                public sealed class Wallet
                {
                    // ParkManager pays in here.
                    public string Name = "ParkManager";
                    public int Coins => SoundManager.Volume;
                }
                """),
            new("Park", "Park/ParkManager.cs", "namespace LotPilot.Game;\npublic sealed class ParkManager { public Wallet? wallet; }\n"),
            new("Device", "Device/SoundManager.cs", "namespace LotPilot.Game.Device;\npublic static class SoundManager { public static int Volume; }\n"),
        ];

        Assert.Equal(["Core/Wallet.cs uses SoundManager (Device)"], UsesOutside("Core", files));
    }

    private sealed record SourceFile(string Folder, string Path, string Text);

    /// <summary>Each use, in a file of <paramref name="folder"/>, of a top-level type declared in another folder.</summary>
    private static List<string> UsesOutside(string folder, IEnumerable<SourceFile> files)
    {
        // The files are walked twice, once for declarations and once for uses; the list keeps a
        // lazy query from reading the disk again.
        var all = files.ToList();
        // Maps a type name to the folder that declares it. TryAdd keeps the first folder when a
        // name turns up again, as with partial types.
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in all)
        {
            foreach (Match m in TopLevelType().Matches(file.Text))
                owner.TryAdd(m.Groups["name"].Value, file.Folder);
        }

        var uses = new List<string>();
        foreach (var file in all.Where(f => f.Folder == folder))
        {
            // Comments and texts go first, then using lines, whose namespace parts could match a
            // type name. Each leaves a space so that the words around it do not join into a new
            // identifier.
            var code = UsingLine().Replace(CommentOrText().Replace(file.Text, " "), " ");
            // Names are matched as bare words without resolving them, and Distinct gives one entry
            // per file and type.
            foreach (var name in Identifier().Matches(code).Select(m => m.Value).Distinct())
            {
                if (owner.TryGetValue(name, out var home) && home != folder)
                    uses.Add($"{file.Path.Replace('\\', '/')} uses {name} ({home})");
            }
        }
        // Sorting makes the result independent of the order in which files were listed.
        uses.Sort(StringComparer.Ordinal);
        return uses;
    }

    // Top-level types sit at the start of a line under a file-scoped namespace; nested ones are indented.
    [GeneratedRegex(@"^(?:(?:public|internal|file|static|sealed|abstract|partial|readonly|ref)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+\S+)\s+(?<name>[A-Za-z_]\w*)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    /// <summary>
    /// The order of alternatives matters: raw strings come before ordinary ones, or their opening
    /// quotes would be read as an empty string plus a stray quote. Texts are matched together with
    /// comments so that a // inside a string does not start a comment. Singleline lets block
    /// comments and raw strings span lines.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|\$?"""""".*?""""""|\$?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", RegexOptions.Singleline)]
    private static partial Regex CommentOrText();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s[^;\n]*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"[A-Za-z_]\w*")]
    private static partial Regex Identifier();

    /// <summary>
    /// Only the first path segment counts: Park/Bays/Bay.cs belongs to Park, and a file without a
    /// folder to (root).
    /// </summary>
    private static string FolderOf(string root, string file)
    {
        var relative = Path.GetRelativePath(root, file);
        int slash = relative.IndexOfAny([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]);
        return slash < 0 ? "(root)" : relative[..slash];
    }

    /// <summary>
    /// Each type stands for the assembly it is compiled into; if it moves to another project, the
    /// checks would read the wrong assembly.
    /// </summary>
    private static Assembly AssemblyOf(string project) => project switch
    {
        "Engine" => typeof(Runtime).Assembly,
        "Vehicles" => typeof(VehicleController).Assembly,
        "Game" => typeof(GameBootstrap).Assembly,
        _ => throw new ArgumentException(project),
    };

    private static XDocument ProjectFile(string project)
        => XDocument.Load(Path.Combine(RepositoryRoot(), "src", project, $"{project}.csproj"));

    /// <summary>
    /// Turns ..\Engine\Engine.csproj into Engine. The backslashes are replaced first because Path
    /// does not split on them outside Windows.
    /// </summary>
    private static IEnumerable<string> ProjectReferences(string project)
        => ProjectFile(project).Descendants("ProjectReference")
            .Select(e => Path.GetFileNameWithoutExtension(e.Attribute("Include")!.Value.Replace('\\', '/')));

    private static IEnumerable<string> PackageReferences(string project)
        => ProjectFile(project).Descendants("PackageReference").Select(e => e.Attribute("Include")!.Value);

    private static IEnumerable<string> InternalsVisibleTo(string project)
        => ProjectFile(project).Descendants("InternalsVisibleTo").Select(e => e.Attribute("Include")!.Value);

    /// <summary>
    /// Climbs from the test's output folder to the nearest folder holding the solution file, so the
    /// result does not depend on the working directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LotPilot.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException($"No LotPilot.sln above {AppContext.BaseDirectory}.");
    }
}
