/*
 * Tests ResourceLoader on files that each test writes into a temporary root with Put, mostly built
 * by PngWriter and WavWriter. The tests cover decoding, caching, late reading of pixels and sound,
 * path checks, listing, atlases and the search for the default root. Failures are expected as null
 * or blank data plus a single warning, which LogRecorder captures. A resource path is relative to
 * the root and has no extension; the load method called decides the file type.
 */
using System.Buffers.Binary;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.Tests.Platform;

namespace Sizzlebun.Engine.Tests.Resources;

public sealed class ResourceLoaderTests : IDisposable
{
    private readonly TempFolder _temp = new();
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so a loader's cache and its
    /// record of past warnings start empty.
    /// </summary>
    private readonly ResourceLoader _loader;
    private readonly LogRecorder _log = new();

    public ResourceLoaderTests()
    {
        _loader = new ResourceLoader(_temp.Path);
    }

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file, which the late-reading tests
    /// use to swap content after a load.
    /// </summary>
    private void Put(string relative, byte[] bytes)
    {
        var full = _temp.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    [Fact]
    public void A_png_loads_bottom_row_first_named_after_its_path_and_is_cached()
    {
        Put("hotdog/plates/1.png", PngWriter.TwoByTwo());

        var texture = _loader.LoadTexture("hotdog/plates/1");

        Assert.NotNull(texture);
        Assert.Equal("hotdog/plates/1", texture.Name);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // File rows: top red, green; bottom blue, translucent white. Row 0 is the bottom.
        Assert.Equal([0, 0, 255, 255, 255, 255, 255, 128, 255, 0, 0, 255, 0, 255, 0, 255], texture.Pixels);
        // The same instance must come back, not an equal copy.
        Assert.Same(texture, _loader.LoadTexture("hotdog/plates/1"));
    }

    [Theory]
    [InlineData("mono16")]
    [InlineData("stereo16")]
    [InlineData("mono8")]
    public void Pcm_wav_clips_decode_to_16_bit_samples(string variant)
    {
        // WAV stores 8-bit samples unsigned around 128, so they decode as (b - 128) << 8: 128
        // gives 0, 0 gives -32768 and 255 gives 32512. Stereo samples stay interleaved, left
        // before right, and that variant also has an odd-sized chunk the decoder must skip.
        var (file, channels, expected) = variant switch
        {
            "mono16" => (WavWriter.Write(1, 1, 22050, 16, WavWriter.Pcm16(0, 1000, -32768, 32767)), 1, new short[] { 0, 1000, -32768, 32767 }),
            "stereo16" => (WavWriter.Write(1, 2, 44100, 16, WavWriter.Pcm16(1, -1, 2, -2), extraChunk: true), 2, new short[] { 1, -1, 2, -2 }),
            _ => (WavWriter.Write(1, 1, 8000, 8, [128, 0, 255]), 1, new short[] { 0, -32768, 127 << 8 }),
        };
        Put($"sounds/{variant}.wav", file);

        var clip = _loader.LoadClip($"sounds/{variant}");

        Assert.NotNull(clip);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(expected, clip.Samples);
        Assert.Equal($"sounds/{variant}", clip.Name);
    }

    [Theory]
    [InlineData(16, 1000, false)]
    [InlineData(8, 1000, false)]
    [InlineData(16, 300_000, true)] // 1.2 MB of sound: a music loop's kind
    public void A_clip_is_read_from_its_file_only_when_played_and_long_ones_stream_in_pieces(int bits, int frames, bool streamed)
    {
        // Two channels: 1000 frames take 4000 bytes at 16 bits and 2000 at 8 bits. The seed
        // depends only on the case, so a failure can be repeated.
        var data = new byte[frames * 2 * bits / 8];
        new Random(bits + frames).NextBytes(data);
        Put("sounds/loop.wav", WavWriter.Write(1, 2, 44100, (ushort)bits, data));
        var clip = _loader.LoadClip("sounds/loop")!;
        Assert.Equal(frames, clip.FrameCount);
        Assert.Equal(streamed, clip.IsStreamed);

        // Loaded before the file changed, played after: the sound comes from the file as it is now.
        Array.Reverse(data);
        // Only the sound bytes change. The format and length that the clip learned at loading
        // still fit the new file.
        Put("sounds/loop.wav", WavWriter.Write(1, 2, 44100, (ushort)bits, data));
        using var stream = clip.OpenStream();
        var read = new List<byte>();
        var piece = new byte[4098];
        // The request size varies from 3 to 4095 bytes, so it fits the buffer and has room for at
        // least one 16-bit sample. If each read fills all the whole samples it can, the requests
        // go 3, 17, 129 and the results 2, 16, 128.
        for (int n; (n = stream.Read(piece.AsSpan(0, 3 + read.Count * 7 % 4093))) > 0;) read.AddRange(piece.AsSpan(0, n));
        stream.Rewind();
        Assert.Equal(2, stream.Read(piece.AsSpan(0, 3))); // whole samples only

        // 16-bit data passes through byte for byte, while each 8-bit sample widens to two bytes,
        // doubling the length.
        var expected = bits == 16 ? data : [.. data.SelectMany(b => BitConverter.GetBytes((short)((b - 128) << 8)))];
        Assert.Equal(expected, read);
        // Samples has to give the whole sound even for a streamed clip, and after a stream has
        // already been used.
        Assert.Equal(expected, System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.Samples.AsSpan()).ToArray());
        Assert.Empty(_log.Warnings("'sounds/loop'"));
    }

    [Fact]
    public void A_texture_is_decoded_only_when_needed_and_a_damaged_body_stays_transparent_with_one_warning()
    {
        Put("pictures/late.png", PngWriter.TwoByTwo());
        var texture = _loader.LoadTexture("pictures/late")!;
        Assert.False(texture.HasPixels);

        // Whole and of the same size, but its picture data is now broken.
        var broken = PngWriter.TwoByTwo();
        // The compressed data starts at byte 41: 8 of signature, 25 of IHDR chunk, then 8 of IDAT
        // length and type. The last 16 bytes are the IDAT checksum and the IEND chunk. Flipping
        // only what lies between keeps the header and chunk layout intact, so the fault shows up
        // only when the pixels are decoded.
        for (var i = 41; i < broken.Length - 16; i++) broken[i] ^= 0x5A;
        Put("pictures/late.png", broken);

        // Sixteen zero bytes are 2 x 2 pixels of 4 bytes, with alpha 0.
        Assert.Equal(new byte[16], texture.Pixels);
        Assert.Contains("stays transparent", Assert.Single(_log.Warnings("'pictures/late'")));
    }

    /// <summary>
    /// Each row holds a file name, a fragment of the expected warning and the content. The
    /// extension selects the load method in the test. The truncated PNG stops four bytes into its
    /// compressed data, so its signature and header are still whole.
    /// </summary>
    public static TheoryData<string, string, byte[]> BadFiles => new()
    {
        { "bad-text.png", "not a PNG", "hello"u8.ToArray() },
        { "bad-truncated.png", "damaged", PngWriter.TwoByTwo()[..45] },
        { "bad-huge.png", "larger than allowed", HugePngHeader() },
        { "bad-float.wav", "only integer PCM", WavWriter.Write(3, 1, 44100, 32, new byte[8]) },
        { "bad-24bit.wav", "only 8 and 16", WavWriter.Write(1, 1, 44100, 24, new byte[6]) },
        { "bad-surround.wav", "only mono and stereo", WavWriter.Write(1, 6, 44100, 16, new byte[24]) },
        { "bad-riff.wav", "not a RIFF/WAVE", "RIFF0000AVI LIST"u8.ToArray() },
        { "bad-font.ttf", "not a TrueType", "<html>oops</html>"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_unsupported_file_is_null_with_one_warning(string file, string problem, byte[] content)
    {
        Put("bad/" + file, content);
        var path = "bad/" + Path.GetFileNameWithoutExtension(file);

        // The second attempt must fail as well, but without logging again.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            object? loaded = Path.GetExtension(file) switch
            {
                ".png" => _loader.LoadTexture(path),
                ".wav" => _loader.LoadClip(path),
                _ => _loader.LoadFontBytes(path),
            };
            Assert.Null(loaded);
        }

        var warning = Assert.Single(_log.Warnings($"'{path}'"));
        Assert.Contains(problem, warning);
    }

    [Fact]
    public void A_missing_resource_is_null_with_one_warning_naming_it()
    {
        Assert.Null(_loader.LoadTexture("hotdog/sauces/missing-7"));
        Assert.Null(_loader.LoadTexture("hotdog/sauces/missing-7"));
        Assert.Null(_loader.LoadClip("sounds/missing-eat"));
        // LoadAtlas reports a missing folder in the same way as a missing file: null, and one
        // warning however often it is asked.
        Assert.Null(_loader.LoadAtlas("missing-atlas"));
        Assert.Null(_loader.LoadAtlas("missing-atlas"));

        Assert.Single(_log.Warnings("hotdog/sauces/missing-7"));
        Assert.Single(_log.Warnings("sounds/missing-eat"));
        Assert.Single(_log.Warnings("missing-atlas"));
        Assert.False(_loader.Exists("hotdog/sauces/missing-7", ".png"));
    }

    /// <summary>
    /// Not all of these would leave the root: "hotdog//1" and "./hotdog/1" stay inside, yet are
    /// refused for their form.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("hotdog/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("hotdog\\plates\\1")]
    [InlineData("hotdog//1")]
    [InlineData("./hotdog/1")]
    [InlineData("")]
    public void Paths_that_could_leave_the_root_are_refused(string path)
    {
        // Something real to reach if the check failed.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(_temp.Path)!, "outside.png"), PngWriter.TwoByTwo());
        try
        {
            Assert.Null(_loader.LoadTexture(path));
            Assert.False(_loader.Exists(path, ".png"));
            // Exists is asked about the same path but must not add a second warning with this
            // text.
            Assert.Single(_log.Warnings($"texture path '{path}' is not allowed"));
        }
        finally
        {
            // The file lies beside the test's folder, where TempFolder does not clean up, so it is
            // removed here even if an assertion fails.
            File.Delete(Path.Combine(Path.GetDirectoryName(_temp.Path)!, "outside.png"));
        }
    }

    [Fact]
    public void List_gives_sorted_resource_paths_without_extensions()
    {
        Put("hotdog/drinks/2.png", PngWriter.TwoByTwo());
        Put("hotdog/drinks/10.png", PngWriter.TwoByTwo());
        Put("hotdog/drinks/1.png", PngWriter.TwoByTwo());
        Put("hotdog/drinks/1.wav", WavWriter.Write(1, 1, 8000, 8, [128]));
        Put("hotdog/drinks/.hidden", [1]);
        Put("hotdog/drinks/sub/3.png", PngWriter.TwoByTwo());
        Put("credits.txt", [1]);

        // The order is by text, so "10" comes before "2". The .png and .wav named 1 merge into one
        // entry, and hidden files and subfolders are left out.
        Assert.Equal(["hotdog/drinks/1", "hotdog/drinks/10", "hotdog/drinks/2"], _loader.List("hotdog/drinks"));
        // For List an empty path means the root itself, whereas LoadTexture refuses it.
        Assert.Equal(["credits"], _loader.List(""));
        Assert.Empty(_loader.List("hotdog/nothing-here"));
        Assert.Empty(_loader.List("../"));
    }

    [Fact]
    public void An_atlas_is_the_png_files_of_its_folder()
    {
        Put("atlas/buttons/play.png", PngWriter.TwoByTwo());
        Put("atlas/buttons/home_pressed.png", PngWriter.TwoByTwo());
        Put("atlas/buttons/readme.txt", [1]);

        // The name "buttons" stands for the folder atlas/buttons under the root.
        var atlas = _loader.LoadAtlas("buttons");

        Assert.NotNull(atlas);
        Assert.Equal("buttons", atlas.Name);
        Assert.Equal(["home_pressed", "play"], atlas.SpriteNames);
        var play = Assert.IsType<Texture>(atlas.Get("play"));
        Assert.Equal(2, play.Width);
        Assert.Same(play, atlas.Get("play"));
        Assert.Null(atlas.Get("no-such-sprite"));
        // Sprite names are confined too: a name that climbs out of the folder gives null like an
        // unknown one.
        Assert.Null(atlas.Get("../../outside"));
        Assert.Same(atlas, _loader.LoadAtlas("buttons"));
    }

    [Fact]
    public void Font_bytes_are_returned_as_stored()
    {
        // Thirteen bytes are no complete font, yet they come back unchanged, so loading does not
        // depend on parsing the whole file.
        byte[] font = [0, 1, 0, 0, 0, 4, 0, 0, 0, 0, 0, 0, 42];
        Put("fonts/body.ttf", font);
        Assert.Equal(font, _loader.LoadFontBytes("fonts/body"));
        Assert.True(_loader.Exists("fonts/body", ".ttf"));
    }

    [Fact]
    public void The_default_root_is_beside_the_program_else_in_the_source_tree()
    {
        var program = Directory.CreateDirectory(_temp.File("app")).FullName;
        var repo = Directory.CreateDirectory(_temp.File("repo")).FullName;
        var deep = Directory.CreateDirectory(_temp.File("repo/tests/x/bin")).FullName;
        File.WriteAllText(Path.Combine(repo, "Sizzlebun.slnx"), "<Solution />");
        Directory.CreateDirectory(Path.Combine(repo, "assets"));

        // The program folder has no assets yet, so the search goes up from the deep folder to
        // repo, three levels above, which holds both the solution file and assets.
        Assert.Equal(Path.Combine(repo, "assets"), ResourceLoader.FindDefaultRoot(program, deep));

        Directory.CreateDirectory(Path.Combine(program, "assets"));
        // Now both places qualify, and the one beside the program wins.
        Assert.Equal(Path.Combine(program, "assets"), ResourceLoader.FindDefaultRoot(program, deep));
    }

    /// <summary>A PNG whose header claims 9000x9000 pixels (more than allowed, less than the decoder's own limit).</summary>
    private static byte[] HugePngHeader()
    {
        var png = PngWriter.TwoByTwo();
        // Width is at byte 16, after 8 bytes of signature and 8 of chunk length and type; height
        // follows at 20. The header checksum is left as it was and no longer matches, yet the
        // expected warning is about size.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 9000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 9000);
        return png;
    }
}
