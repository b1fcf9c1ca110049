using Sizzlebun.AssetGen;

string? outDir = null;
for (int i = 0; i < args.Length; i++)
    if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
string? assets = RepoPaths.FindAssetsFolder();
var files = AssetGenerator.GenerateAll(assets);
AssetGenerator.Write(files, outDir ?? assets!);
Console.WriteLine($"wrote {files.Count} files");
