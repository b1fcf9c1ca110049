using System.Text;
using Sizzlebun.AssetGen.Audio;
using Sizzlebun.AssetGen.Items;
using SkiaSharp;

namespace Sizzlebun.AssetGen;

/// <summary>assets/README.md (what is there and how big) and assets/LICENSES.md, written from the generated files.</summary>
public static class AssetDocs
{
    public static byte[] Readme(IReadOnlyList<AssetFile> files)
    {
        var sb = new StringBuilder();
        sb.Append("""
            # Game assets

            Every file here is made by `tools/Sizzlebun.AssetGen` (pictures drawn with SkiaSharp, sounds
            synthesised), except the font, which the tool copies from Debian's `fonts-comic-neue` package.
            The files are committed, so the game never runs the tool. Do not edit them by hand: change the
            drawing code and regenerate.

            ```
            dotnet run --project tools/Sizzlebun.AssetGen                # rewrite assets/
            dotnet run --project tools/Sizzlebun.AssetGen -- --out DIR   # write somewhere else
            dotnet run --project tools/Sizzlebun.AssetGen -- --check     # regenerate into a temp folder, compare
                                                                         # byte for byte, check the rules below
            ```

            `--check` fails when a file differs from a fresh generation, an item picture is missing, has
            a non-transparent corner, solid pixels on its border (a drawing cut off at the edge) or
            looks like another one, a background is not opaque, a sound is missing, peaks above -1 dBFS,
            an effect is longer than 1.5 s, or a loop's last and first samples jump by more than the
            clip's own sharpest steps (a click).

            Sizes are in virtual UI pixels (1280 × 720 screen, 1 texture pixel = 1 virtual pixel;
            1 world unit = 360 px). All PNGs are 8-bit RGBA with straight alpha; item pictures, sprites
            and brushes have transparent backgrounds, backgrounds are opaque. `contact-sheet.png` shows
            everything at once.

            ## Item pictures: `hotdog/<folder>/<id>.png`

            | Folder | Ids | Size (w × h) | What |
            |---|---|---|---|

            """);
        string[] what =
        [
            "oval plates seen from above at a slant: white/blue ring, cherry red with white dots and a white lip, blue wave, green gingham, yellow with smiling suns, pink hearts, purple stars, orange flowers, rainbow, wooden board",
            "open bun, back half + soft inside + front half: classic, sesame, wholegrain, pretzel",
            "frankfurter, grilled bratwurst, herb white sausage, spicy chorizo",
            "bacon, ham steak, pepperoni, chicken drumstick, meatball, salami (slanted cut), shrimp",
            "half tomato slice, red onion ring, pickle, lettuce, jalapeño, olives, corn cob, mushroom, bell pepper",
            "crispy onion rings, egg, pineapple ring, potato chips, nacho, cucumber, avocado, carrot, pretzel",
            "cheddar slice (melting), mozzarella slices with basil, blue cheese crumbles, runny nacho cheese with chilli",
            "drizzles: ketchup zig-zag, mustard wave, mayo loops, barbecue zig-zag",
            "straight fries (red box), curly (blue cup), wedges (green), waffle (purple box)",
            "cola cup, orange juice, lemonade bottle, milkshake, water bottle, iced tea, smoothie, milk carton, soda can",
        ];
        for (int i = 0; i < ItemCatalogue.Folders.Count; i++)
        {
            ItemFolder f = ItemCatalogue.Folders[i];
            sb.Append($"| `{f.Name}` | 1–{f.Count} | {f.Width} × {f.Height} | {what[i]} |\n");
        }
        sb.Append("""

            Placement hints: the bun's groove runs along its middle; a sausage centred on the bun (same
            centre, about 10 px above it) lies in it. Cheese and sauce strips are as wide as the sausage and
            go over it. Meat, vegetable and add-on pieces are about 70–80 px inside their 90 px box.

            `hotdog/sausages_cooked/<id>.png` is each sausage as it leaves the grill (browned, grill marks),
            the same size and outline as the raw one: the game fades it in over the raw picture while the
            sausage grills, and shows it on the hotdog.

            ## Sprite atlas "ui": `atlas/ui/<spriteName>.png`

            | Sprite | Size (w × h) |
            |---|---|

            """);
        foreach (AssetFile f in files.Where(f => f.RelativePath.StartsWith("atlas/ui/", StringComparison.Ordinal)))
            sb.Append($"| `{Path.GetFileNameWithoutExtension(f.RelativePath)}` | {SizeOf(f)} |\n");
        sb.Append("""

            Notes: `button_sound`/`button_mute` are the two pictures of the sound button. `button_final` is
            the eat/serve button, `button_on` switches the grill on. `button_wide_*` are text-less pill
            buttons for popup answers (the game writes the label). `hand_hint`'s fingertip is at (34, 8).
            `crumb` is the particle that falls from a bite. `fire_1..4` are frames of one looping flame animation (play about 8 per second); `smoke_1..3`
            are puffs to drift and fade. On `grill` the round grate spans x 26–634, y 36–148 with its centre
            at (330, 92): lay the sausage there, the fire row over the grate behind the sausage. `picker_frame` is the picker
            window (slots of `picker_slot` go inside its cream area, inset 26 px). `ad_video_frame` has its
            screen area at (24, 24, 912 × 440) and a progress track at (80, 486, 800 × 28), which
            `ad_progress_bar` (800 × 28) fills when scaled in x. Popups leave their coloured header
            (top 84 px) and body empty for labels.

            ## Other pictures

            | File | Size (w × h) | Use |
            |---|---|---|

            """);
        var uses = new Dictionary<string, string>
        {
            ["backgrounds/main_menu.png"] = "main menu: sky, hills, picnic blanket, bunting",
            ["backgrounds/decoration.png"] = "decoration screens: tiled kitchen, counter from y 470",
            ["backgrounds/grill.png"] = "cooking screen: garden with fence, grass from y 430",
            ["backgrounds/final_table.png"] = "final screen: wallpaper, checked table cloth from y 330",
            ["brushes/bite_small.png"] = "eating canvas brush: white, opaque where the bite removes the picture",
            ["brushes/bite_medium.png"] = "eating canvas brush",
            ["brushes/bite_large.png"] = "eating canvas brush",
            ["promo/promo_banner.png"] = "sample cross-promotion banner for the publisher server (\"Pancake Party\")",
            ["icon.png"] = "window icon",
            ["contact-sheet.png"] = "overview of all pictures, labelled",
        };
        foreach (AssetFile f in files.Where(f => f.RelativePath.EndsWith(".png", StringComparison.Ordinal)
                                                 && !f.RelativePath.StartsWith("atlas/", StringComparison.Ordinal)
                                                 && !f.RelativePath.StartsWith("hotdog/", StringComparison.Ordinal)))
            sb.Append($"| `{f.RelativePath}` | {SizeOf(f)} | {uses.GetValueOrDefault(f.RelativePath, "")} |\n");
        sb.Append("""

            ## Sounds: `sounds/<name>.wav` (16-bit PCM, mono, 44100 Hz)

            | Clip | Length | Kind |
            |---|---|---|

            """);
        foreach (AssetFile f in files.Where(f => f.RelativePath.StartsWith("sounds/", StringComparison.Ordinal)))
        {
            string name = Path.GetFileNameWithoutExtension(f.RelativePath);
            short[] s = WavFile.Decode(f.Bytes, out _, out _, out _);
            string kind = SoundBank.Loops.Contains(name) ? "loop (seamless)" : "effect";
            sb.Append($"| `{name}` | {s.Length / (double)WavFile.SampleRate:0.00} s | {kind} |\n");
        }
        sb.Append("""

            Effects peak at -4 to -8 dBFS, music at -7 dBFS, the cooking loops at -9/-10 dBFS, so
            nothing is harsh and a loop under effects stays in the background.

            ## Font

            `fonts/ComicNeue-Bold.otf` (OpenType with CFF outlines; FontStashSharp's rasteriser reads it
            like a TTF), licence in `fonts/ComicNeue-LICENSE.txt`. Behind it, for the letters it lacks
            (Turkish, Cyrillic), `fonts/DejaVuSans-Bold.ttf`, licence in `fonts/DejaVu-LICENSE.txt`.
            See `LICENSES.md`.

            ## Texts: `texts/<code>.txt`

            The words the game shows a grown-up, one file per language, written by hand (the tool
            leaves them alone); see `docs/languages.md`.

            """);
        return Encoding.UTF8.GetBytes(sb.ToString().Replace("\r\n", "\n"));
    }

    public static byte[] Licences() => Encoding.UTF8.GetBytes("""
        # Licences of the files under assets/

        | Files | What | Licence |
        |---|---|---|
        | `hotdog/**`, `atlas/**`, `backgrounds/**`, `brushes/**`, `promo/**`, `icon.png`, `contact-sheet.png` | pictures drawn by the project's own tool `tools/Sizzlebun.AssetGen` | MIT, same as the project |
        | `sounds/**` | sounds synthesised by the project's own tool `tools/Sizzlebun.AssetGen` | MIT, same as the project |
        | `README.md`, `LICENSES.md` | written by the same tool | MIT, same as the project |
        | `fonts/ComicNeue-Bold.otf` | Comic Neue Bold, copied from Debian's `fonts-comic-neue` package | SIL Open Font License 1.1, see `fonts/ComicNeue-LICENSE.txt` |
        | `fonts/ComicNeue-LICENSE.txt` | Debian's copyright file of `fonts-comic-neue`, holding the font's licence | (the licence text itself) |
        | `fonts/DejaVuSans-Bold.ttf` | DejaVu Sans Bold, copied from Debian's `fonts-dejavu-core` package; the fallback for letters Comic Neue lacks (Turkish, Cyrillic) | Bitstream Vera Fonts licence with the DejaVu changes in the public domain (a free licence), see `fonts/DejaVu-LICENSE.txt` |
        | `fonts/DejaVu-LICENSE.txt` | Debian's copyright file of `fonts-dejavu-core`, holding the font's licence | (the licence text itself) |
        | `texts/*.txt` | the game's words for grown-ups, one file per language, written by hand | MIT, same as the project |

        The texts drawn in the pictures ("Sizzlebun", "Pancake Party", ...) are set in Comic Neue; the
        OFL places no conditions on documents and pictures made with the font.

        """.Replace("\r\n", "\n"));

    private static string SizeOf(AssetFile f)
    {
        using var codec = SKCodec.Create(new MemoryStream(f.Bytes));
        return $"{codec.Info.Width} × {codec.Info.Height}";
    }
}
