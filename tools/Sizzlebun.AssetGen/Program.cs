/*
 * Runs one job per call, picked in a fixed order: the Windows icon, then the themed icons, each
 * ending the run, then a full regeneration that is either written out or, with --check, compared
 * with the committed assets. The asset jobs share one list built in memory by AssetGenerator, and
 * the promotion video is handled apart from that list. The exit code is 0 on success, 1 when the
 * video cannot be made or a check finds problems, and 2 for bad arguments or no assets folder.
 */
using Sizzlebun.AssetGen;
using Sizzlebun.AssetGen.Ui;

// Regenerates every picture and sound under assets/ (or --out DIR), or with --check proves
// that the committed assets are exactly what the tool makes and follow the game's rules.
// --icons DIR writes the window icon at the icon theme's sizes, as DIR/NxN/apps/sizzlebun.png;
// --ico FILE writes it as a Windows icon file, for the Windows program.
string? outDir = null, assetsDir = null, iconsDir = null, icoFile = null;
bool check = false;
// An option that needs a value matches only when another argument follows, so a trailing --out
// ends in the usage text. ++i consumes the value, and a repeated option keeps its last value.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--assets" when i + 1 < args.Length: assetsDir = args[++i]; break;
        case "--icons" when i + 1 < args.Length: iconsDir = args[++i]; break;
        case "--ico" when i + 1 < args.Length: icoFile = args[++i]; break;
        case "--check": check = true; break;
        default:
            Console.Error.WriteLine("usage: Sizzlebun.AssetGen [--out DIR] | --check [--assets DIR] | --icons DIR | --ico FILE");
            return 2;
    }
}
if (icoFile != null)
{
    File.WriteAllBytes(icoFile, WindowsIcon.Build());
    Console.WriteLine($"wrote {WindowsIcon.Sizes.Length} sizes to {icoFile}");
    return 0;
}
if (iconsDir != null)
{
    foreach (int size in Sizzlebun.AssetGen.Ui.PromoArt.IconSizes)
    {
        string dir = Path.Combine(iconsDir, $"{size}x{size}", "apps");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "sizzlebun.png"), Sizzlebun.AssetGen.Ui.PromoArt.Icon(size));
    }
    Console.WriteLine($"wrote {Sizzlebun.AssetGen.Ui.PromoArt.IconSizes.Length} icons to {iconsDir}");
    return 0;
}
assetsDir ??= RepoPaths.FindAssetsFolder();
// Only a plain --out run can go on without an assets folder, which is why later uses of assetsDir!
// cannot meet null.
if (assetsDir == null && (check || outDir == null))
{
    Console.Error.WriteLine("cannot find the repository (Sizzlebun.slnx) to locate assets/; pass --out or --assets");
    return 2;
}

var files = AssetGenerator.GenerateAll(assetsDir);
if (!check)
{
    string target = outDir ?? assetsDir!;
    AssetGenerator.Write(files, target);
    Console.WriteLine($"wrote {files.Count} files to {target}");
    if (outDir == null && RepoPaths.FindRepoRoot() is { } root)
    {
        try
        {
            // Generate finishes before WriteAllBytes is called, so a failed encoding leaves the
            // existing video untouched. Win32Exception is what Process.Start throws when ffmpeg
            // cannot be found.
            File.WriteAllBytes(Path.Combine(root, PromoVideo.RepoPath), PromoVideo.Generate(FontSource.ReadFont(assetsDir)));
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine($"cannot make {PromoVideo.RepoPath} (needs ffmpeg with libx264: apt-get install ffmpeg): {e.Message}");
            return 1;
        }
        Console.WriteLine("wrote " + PromoVideo.RepoPath);
    }
    return 0;
}

string temp = Path.Combine(Path.GetTempPath(), "sizzlebun-assets-" + Environment.ProcessId);
try
{
    AssetGenerator.Write(files, temp);
    var problems = AssetChecker.Compare(files, assetsDir!);
    Console.WriteLine($"regenerated {files.Count} files into {temp}; byte-for-byte differences with {assetsDir}: {problems.Count}");
    problems.AddRange(AssetChecker.Verify(assetsDir!, Console.Out));
    // Differs returns null for a matching video, so only a description of a mismatch is added;
    // without a repository root the video is not checked.
    if (RepoPaths.FindRepoRoot() is { } root && PromoVideo.Differs(root, FontSource.ReadFont(assetsDir)) is { } video)
        problems.Add(video);
    foreach (string p in problems)
        Console.WriteLine("FAIL " + p);
    Console.WriteLine(problems.Count == 0 ? "assets OK" : $"{problems.Count} problem(s)");
    return problems.Count == 0 ? 0 : 1;
}
finally
{
    Directory.Delete(temp, recursive: true);
}
