/*
 * Collects pictures, sounds, fonts and documents as path-and-bytes records, then saves such
 * records to disk as a separate step. GenerateAll only appends to one list, and its last steps
 * read what earlier ones added, so their order matters. Write takes the finished records and can
 * target any folder.
 */
using Sizzlebun.AssetGen.Audio;
using Sizzlebun.AssetGen.Drawing;
using Sizzlebun.AssetGen.Items;
using Sizzlebun.AssetGen.Ui;

namespace Sizzlebun.AssetGen;

/// <summary>Builds every file under assets/ in memory, in a fixed order.</summary>
public static class AssetGenerator
{
    public static List<AssetFile> GenerateAll(string? committedAssets)
    {
        var files = new List<AssetFile>();
        foreach (ItemFolder folder in ItemCatalogue.Folders)
        {
            for (int id = 1; id <= folder.Count; id++)
            {
                // A for loop shares one id across its iterations, so the lambda captures a
                // per-iteration copy.
                int n = id;
                files.Add(new AssetFile($"hotdog/{folder.Name}/{id}.png",
                    Art.RenderPng(folder.Width, folder.Height, c => folder.Draw(c, n))));
            }
        }
        files.AddRange(CookedSausageArt.Generate());
        // Read once, before the atlas, because the atlas, banner and contact sheet take these same
        // bytes, which are also shipped below.
        byte[] font = FontSource.ReadFont(committedAssets);
        files.AddRange(UiAtlas.Generate(font));
        files.AddRange(Backgrounds.Generate());
        files.AddRange(BiteBrushes.Generate());
        files.Add(new AssetFile("promo/promo_banner.png", PromoArt.Banner(font)));
        files.Add(new AssetFile("icon.png", PromoArt.Icon()));
        files.AddRange(SoundBank.Generate());
        files.Add(new AssetFile(FontSource.FontFile, font));
        files.Add(new AssetFile(FontSource.LicenceFile, FontSource.ReadLicence(committedAssets)));
        files.Add(new AssetFile(FontSource.FallbackFontFile, FontSource.ReadFallbackFont(committedAssets)));
        files.Add(new AssetFile(FontSource.FallbackLicenceFile, FontSource.ReadFallbackLicence(committedAssets)));
        // Must follow the pictures and precede the README, which measures the PNGs and WAVs
        // already in the list and so gives this sheet a row too.
        files.Add(new AssetFile("contact-sheet.png", ContactSheet.Build(files, font)));
        files.Add(new AssetFile("README.md", AssetDocs.Readme(files)));
        files.Add(new AssetFile("LICENSES.md", AssetDocs.Licences()));
        return files;
    }

    /// <summary>
    /// Overwrites files with matching paths and deletes nothing, so files no longer generated stay
    /// in outDir.
    /// </summary>
    public static void Write(IEnumerable<AssetFile> files, string outDir)
    {
        foreach (AssetFile f in files)
        {
            string path = Path.Combine(outDir, f.RelativePath.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, f.Bytes);
        }
    }
}
