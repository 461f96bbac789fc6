/*
 * Loads one font in two ways and compares the results. A worker thread runs PreparedFont.Prepare
 * before the host exists, and OnStarted then uploads that result and loads the same file with
 * LoadFontEx. Compare adds the differences to a shared list, which is asserted empty after the
 * host has run and closed.
 */
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// The font prepared on another thread while the window opens, then uploaded: it must be the font the library's own
/// one-call load makes, glyph for glyph and pixel for pixel. Real window, hence the serial collection.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class PreparedFontTests
{
    [Fact]
    public unsafe void APreparedFont_IsExactlyTheFontLoadedWhole()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);
        var options = new RendererOptions();
        // The font comes from the machine, so a system without that file skips the test.
        if (!File.Exists(options.FallbackFontFile)) Assert.Skip($"no font at {options.FallbackFontFile}");
        var codepoints = RaylibWidgets.Codepoints("Ωж");
        const int size = 40;

        // Off the window's thread, as the host does it.
        PreparedFont? prepared = null;
        var worker = new Thread(() => prepared = PreparedFont.Prepare(options.FallbackFontFile, size, codepoints));
        worker.Start();
        // Join makes sure the worker has finished and that its write to prepared is visible on
        // this thread.
        worker.Join();
        Assert.NotNull(prepared);

        // Differences are gathered here and asserted after the run, so one failure can list them
        // all and not just the first.
        var problems = new List<string>();
        var dir = Path.Combine(Path.GetTempPath(), "sunside-prepared-font-" + Guid.NewGuid().ToString("N"));
        var host = new DesktopHost(new DesktopOptions
        {
            Scenes = new SceneCatalog().Add(0, _ => { }),
            FrameLimit = 1,
            DataDirectory = dir,
            LogToConsole = false,
            OnStarted = _ =>
            {
                // Both calls create a texture and need the graphics context, which exists only
                // once the window is open. File, size and codepoints are the same as given to
                // Prepare.
                var whole = LoadFontEx(options.FallbackFontFile, size, codepoints, codepoints.Length);
                var uploaded = prepared!.Upload();
                try
                {
                    Compare(whole, uploaded, problems);
                }
                finally
                {
                    // The fonts are released here, while the window and its context are still
                    // open.
                    UnloadFont(whole);
                    UnloadFont(uploaded);
                }
            },
        });
        try
        {
            Assert.Equal(DesktopHost.ExitOk, host.Run());
        }
        finally
        {
            // A leftover temporary folder must not hide the real result, so an IOException during
            // the clean-up is ignored.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        Assert.Empty(problems);
    }

    private static unsafe void Compare(Rl.Font whole, Rl.Font uploaded, List<string> problems)
    {
        void Same<T>(string what, T a, T b)
        {
            if (!EqualityComparer<T>.Default.Equals(a, b)) problems.Add($"{what}: loaded whole {a}, prepared {b}");
        }
        Same("glyphs", whole.GlyphCount, uploaded.GlyphCount);
        Same("base size", whole.BaseSize, uploaded.BaseSize);
        Same("padding", whole.GlyphPadding, uploaded.GlyphPadding);
        Same("atlas size", (whole.Texture.Width, whole.Texture.Height), (uploaded.Texture.Width, uploaded.Texture.Height));
        // The loop below indexes both fonts by the first one's glyph count through raw pointers,
        // and the pixel check takes one byte length for both images. Unequal counts or atlas sizes
        // must therefore stop here.
        if (problems.Count > 0) return;
        for (int i = 0; i < whole.GlyphCount; i++)
        {
            var a = whole.Glyphs[i];
            var b = uploaded.Glyphs[i];
            // Tuples compare field by field, so a mismatch is reported with the glyph's metrics
            // from both fonts side by side.
            Same($"glyph {i}", (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX, a.Image.Width, a.Image.Height),
                (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX, b.Image.Width, b.Image.Height));
            Same($"glyph {i} place", whole.Recs[i], uploaded.Recs[i]);
        }
        // Reads the atlas back from the texture, so the comparison covers what was really
        // uploaded.
        var pixelsA = LoadImageFromTexture(whole.Texture);
        var pixelsB = LoadImageFromTexture(uploaded.Texture);
        try
        {
            int bytes = GetPixelDataSize(pixelsA.Width, pixelsA.Height, pixelsA.Format);
            Same("atlas format", pixelsA.Format, pixelsB.Format);
            if (!new ReadOnlySpan<byte>(pixelsA.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(pixelsB.Data, bytes)))
                problems.Add("the atlas pixels differ");
        }
        finally
        {
            UnloadImage(pixelsA);
            UnloadImage(pixelsB);
        }
    }
}
