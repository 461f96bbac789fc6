using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;
using StbImageWriteSharp;

namespace SunsideDock.ContentGen;

/// <summary>
/// Generates the game's procedural assets into the asset folder (default src/Game/content/assets):
///   dotnet run --project tools/ContentGen -- [outdir] [--only sounds,music,patterns,textures,icon,font,doc]
///                                            [--report] [--preview DIR]
/// Output is deterministic; the results are committed so a fresh clone plays without running this.
/// </summary>
public static class Program
{
    /// <summary>Cover fractions at which a transition pattern's preview frames are drawn.</summary>
    private static readonly double[] PreviewMoments = [0.3, 0.7];

    private const string FontPackage = "fonts-comfortaa";
    private const string FontDir = "/usr/share/fonts/truetype/comfortaa";
    private static readonly string[] FontFiles = ["Comfortaa-Bold.ttf", "Comfortaa-Regular.ttf"];

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "analyse") return Analyse(args[1..]);
        string? outDir = null;
        string? previewDir = null;
        var report = false;
        var only = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--report": report = true; break;
                case "--preview": previewDir = args[++i]; break;
                case "--only":
                    foreach (var part in args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)) only.Add(part);
                    break;
                case "-h" or "--help":
                    Console.WriteLine("usage: ContentGen [outdir] [--only sounds,music,patterns,textures,icon,font,doc] [--report] [--preview DIR]");
                    return 0;
                default:
                    if (args[i].StartsWith('-')) { Console.Error.WriteLine("unknown option " + args[i]); return 2; }
                    outDir = args[i];
                    break;
            }
        }
        outDir ??= Path.Combine(FindRepoRoot(), "src", "Game", "content", "assets");
        outDir = Path.GetFullPath(outDir);
        bool Want(string part) => only.Count == 0 || only.Contains(part);

        var lines = new ConcurrentBag<string>();
        if (Want("sounds")) Sounds(outDir, report ? lines : null);
        if (Want("music")) Music(outDir, report ? lines : null);
        if (Want("patterns")) Patterns(outDir, previewDir);
        if (Want("textures")) Textures(outDir);
        if (Want("icon")) WindowIconGen.Write(Folder(outDir, "Icons"));
        if (Want("font")) Font(outDir);
        if (Want("doc")) File.WriteAllText(Path.Combine(outDir, "ASSETS.md"), AssetsDoc());
        foreach (var l in lines.OrderBy(l => l, StringComparer.Ordinal)) Console.WriteLine(l);
        Console.WriteLine("assets written to " + outDir);
        return 0;
    }

    /// <summary>analyse FILE.wav [--phrase SECONDS] [--skip SECONDS]: loudness over time and self-likeness of a recording.</summary>
    private static int Analyse(string[] args)
    {
        string? file = null;
        double phrase = MusicComposer.PhraseSeconds, skip = 0;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--phrase" when i + 1 < args.Length && double.TryParse(args[i + 1], out phrase) && phrase > 0: i++; break;
                case "--skip" when i + 1 < args.Length && double.TryParse(args[i + 1], out skip) && skip >= 0: i++; break;
                default:
                    if (args[i].StartsWith('-') || file is not null)
                    {
                        Console.Error.WriteLine($"analyse: unexpected '{args[i]}'; usage: analyse FILE.wav [--phrase SECONDS] [--skip SECONDS]");
                        return 2;
                    }
                    file = args[i];
                    break;
            }
        }
        if (file is null)
        {
            Console.Error.WriteLine("usage: analyse FILE.wav [--phrase SECONDS] [--skip SECONDS]");
            return 2;
        }
        return RecordingAnalysis.Run(file, phrase, skip, Console.Out);
    }

    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SunsideDock.slnx"))) return d.FullName;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SunsideDock.slnx"))) return d.FullName;
        throw new InvalidOperationException("run from inside the repository or pass an output folder");
    }

    private static string Folder(string outDir, string sub)
    {
        var dir = Path.Combine(outDir, sub);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void Sounds(string outDir, ConcurrentBag<string>? report)
    {
        var dir = Folder(outDir, "Sounds");
        Parallel.ForEach(SoundBank.All(), s =>
        {
            var data = s.Render();
            WavWriter.Write(Path.Combine(dir, s.Name + ".wav"), data);
            report?.Add("S " + Analysis.Describe(s.Name, false, data));
        });
    }

    private static void Music(string outDir, ConcurrentBag<string>? report)
    {
        var dir = Folder(outDir, "Music");
        // The layers were once WAV; a stale one would be found before the compressed file of the same name.
        foreach (var stale in Directory.GetFiles(dir, "*.wav")) File.Delete(stale);
        // Layers render in parallel; each builds its own random source, so the result does not depend on order.
        Parallel.ForEach(MusicComposer.All(), m =>
        {
            var (left, right) = m.Render();
            if (left.Length != MusicComposer.LoopSamples || right.Length != left.Length)
                throw new InvalidOperationException(m.Name + ": wrong loop length");
            var file = QoaWriter.Encode(loop: true, [left, right], out var decoded);
            File.WriteAllBytes(Path.Combine(dir, m.Name + ".qoa"), file);
            report?.Add("M " + Analysis.Describe(m.Name, true, left, right) + $"  coded SNR {Analysis.Snr([left, right], decoded):F1} dB");
        });
    }

    private static void Patterns(string outDir, string? previewDir)
    {
        var dir = Folder(outDir, "Transitions");
        if (previewDir is not null) Directory.CreateDirectory(previewDir);
        Parallel.ForEach(PatternGen.Names, name =>
        {
            var field = PatternGen.Render(name);
            PatternGen.WritePng(Path.Combine(dir, name + ".png"), PatternGen.ToGrey(field), PatternGen.W, PatternGen.H, ColorComponents.Grey);
            if (previewDir is null) return;
            foreach (var t in PreviewMoments)
                Analysis.WriteWipeFrame(Path.Combine(previewDir, $"{name}_{(int)(t * 100):D2}.png"), field, t);
        });
    }

    private static void Textures(string outDir)
    {
        var dir = Folder(outDir, "Textures");
        PatternGen.WritePng(Path.Combine(dir, "glow.png"), PatternGen.GlowRgba(128), 128, 128, ColorComponents.RedGreenBlueAlpha);
        PatternGen.WritePng(Path.Combine(dir, "star.png"), PatternGen.StarRgba(64), 64, 64, ColorComponents.RedGreenBlueAlpha);
        PatternGen.WritePng(Path.Combine(dir, "lock.png"), IconGen.LockRgba(128), 128, 128, ColorComponents.RedGreenBlueAlpha);
        PatternGen.WritePng(Path.Combine(dir, "medal.png"), IconGen.MedalRgba(128), 128, 128, ColorComponents.RedGreenBlueAlpha);
        LookTextures.WriteAll(dir);
    }

    /// <summary>
    /// Copies the UI font and its licence from the Debian package when it is installed; without it the
    /// committed copy stays as it is.
    /// </summary>
    private static void Font(string outDir)
    {
        if (!Directory.Exists(FontDir))
        {
            Console.WriteLine($"font: {FontDir} missing (apt-get install {FontPackage}); keeping the committed copy");
            return;
        }
        var dir = Folder(outDir, "Fonts");
        foreach (var f in FontFiles) File.Copy(Path.Combine(FontDir, f), Path.Combine(dir, f), overwrite: true);
        var ofl = $"/usr/share/doc/{FontPackage}/OFL.txt.gz";
        using var gz = new GZipStream(File.OpenRead(ofl), CompressionMode.Decompress);
        using var reader = new StreamReader(gz);
        File.WriteAllText(Path.Combine(dir, "Comfortaa-OFL.txt"), reader.ReadToEnd());
    }

    private static string AssetsDoc()
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Game assets");
        sb.AppendLine();
        sb.AppendLine("Everything here except the font is generated by `tools/ContentGen` and committed, so a fresh");
        sb.AppendLine("clone plays at once. Regenerate with `dotnet run --project tools/ContentGen` from the repository");
        sb.AppendLine("root (add `--report` for levels and spectra, `--preview DIR` for wipe frames). Do not edit the");
        sb.AppendLine("files by hand: change the generator and run it again. The game finds them by path without");
        sb.AppendLine("extension, e.g. `Sounds/door_open`, `Music/play_1`, `Transitions/Dots`.");
        sb.AppendLine();
        sb.AppendLine("## Sounds/ (16-bit PCM mono WAV, 44.1 kHz)");
        sb.AppendLine();
        sb.AppendLine($"Matched in loudness: the loudest 400 ms of each is {SoundBank.EffectLufs} LUFS (K-weighted, as broadcast meters");
        sb.AppendLine("measure), some 6 LU above the music as heard, less where the table says; no sample passes −1 dBFS, so a");
        sb.AppendLine("sharp sound may stay a little under its target. Every one starts and ends at silence, with no DC.");
        sb.AppendLine();
        sb.AppendLine("| File | Played by | Sound | LUFS |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var s in SoundBank.All()) sb.AppendLine($"| `{s.Name}.wav` | {s.PlayedBy} | {s.Description} | {SoundBank.TargetLufs(s.Name)} |");
        sb.AppendLine();
        sb.AppendLine("## Music/ (QOA stereo, 44.1 kHz, seamless loops)");
        sb.AppendLine();
        sb.AppendLine($"Two sets at 130 BPM on a phrase of {MusicComposer.PhraseSeconds} s (8 beats). Every layer is {MusicComposer.PhrasesPerLoop} phrases,");
        sb.AppendLine($"{MusicComposer.LoopSamples} samples, and loops by itself; reverb and echo tails are folded back onto the start,");
        sb.AppendLine("so the wrap is seamless. The layers of a set play in lockstep and share key, chord progression and form");
        sb.AppendLine("(menu, C major: Cmaj9 Am9 Fmaj7 | Cmaj9 Em7 Fmaj7 | Dm9 G6 | Em7 Am9 Fmaj7 | Cmaj9 Am9 Fmaj7 | Fmaj9 Cmaj9 |");
        sb.AppendLine("Dm9 Em7 Fmaj7 | Fmaj7 Gsus G6; play, D major: D A/C# Bm G | D A/C# Bm G A | G A F#m7 Bm | Em7 F#m7 G A |");
        sb.AppendLine("D A/C# Bm G | D/F# G Bm A | Gmaj7 F#m7 Bm | Em7 G Asus4 A7), so any layer can take over from any other at");
        sb.AppendLine("any phrase end and the music carries on in time. Within a layer each phrase has its own melody or figure,");
        sb.AppendLine("with fills at the ends of the halves and a turnaround into the top. Only one layer is heard at a time, so");
        sb.AppendLine("each is a full arrangement of its own intensity, from sparse (0) to full.");
        sb.AppendLine();
        sb.AppendLine($"Every layer is brought to {MusicComposer.TargetLufs} LUFS integrated under a limiter at −0.5 dBFS: played at the");
        sb.AppendLine("player's 0.6 through the device's centre pan (−3.25 dB a side) that is about −20 LUFS with the music volume at");
        sb.AppendLine("full. QOA (3.2 bits a sample) keeps each layer near 1 MB where 16-bit WAV would take 5.2 MB; the window");
        sb.AppendLine("library decodes and streams it natively. `--report` prints each layer's coding noise.");
        sb.AppendLine();
        sb.AppendLine("| File | Layer |");
        sb.AppendLine("|---|---|");
        foreach (var m in MusicComposer.All()) sb.AppendLine($"| `{m.Name}.qoa` | {m.Description} |");
        sb.AppendLine();
        sb.AppendLine($"## Transitions/ ({PatternGen.W}×{PatternGen.H} 8-bit grey PNG, stretched over the whole screen)");
        sb.AppendLine();
        sb.AppendLine("One pattern per transition type, named exactly as the type table names it. Row 0 is the top");
        sb.AppendLine("of the screen. A pixel is covered once the transition time passes its grey value: black is");
        sb.AppendLine("covered first, white last, and each name describes the cover (the reveal runs the same");
        sb.AppendLine("pattern backwards). Values span 0..1 and are partly equalised so the covered area grows at a");
        sb.AppendLine("steady pace. With an edge softness e (about 0.05) the shader's cover amount is");
        sb.AppendLine("`smoothstep(0, 1, (t * (1 + e) - v) / e)`: nothing is covered at t = 0 and everything at t = 1.");
        sb.AppendLine();
        sb.AppendLine(string.Join(", ", PatternGen.Names.Select(n => $"`{n}`")));
        sb.AppendLine();
        sb.AppendLine("## Textures/");
        sb.AppendLine();
        sb.AppendLine("| File | Used for |");
        sb.AppendLine("|---|---|");
        sb.AppendLine("| `glow.png` | 128×128 white with a soft round alpha falloff: sun halo, highlights (tint it) |");
        sb.AppendLine("| `star.png` | 64×64 white four-pointed twinkle with alpha: stars, sparkles, rewards (tint it) |");
        sb.AppendLine("| `lock.png` | 128×128 white padlock with a grey keyhole: locked levels (tint it) |");
        sb.AppendLine("| `medal.png` | 128×128 white medal, rim and raised star in light greys: gold, silver, bronze medals (tint it) |");
        sb.AppendLine("| `coin.png` | 64×64 gold coin with a raised dollar sign: the coins a paying ship throws |");
        sb.AppendLine("| `puff.png` | 64×64 white lumpy cloud with alpha: dust of broken crates, puffs at dock doors (tint it) |");
        sb.AppendLine("| `ring.png` | 128×128 white soft ring with a faint fill: the mark under a dragged crate, the sun's heat edge, the tutorial pointer (tint it) |");
        sb.AppendLine("| `nebula.png` | 256×128 violet and teal clouds fading to every edge: the nebula behind each scene |");
        sb.AppendLine("| `check.png` | 64×64 white tick with alpha: done objectives (tint it) |");
        sb.AppendLine();
        sb.AppendLine("## Icons/");
        sb.AppendLine();
        sb.AppendLine($"`window.png`: {WindowIconGen.Size}×{WindowIconGen.Size} colour icon (navy tile, rising sun, crate) for the window and the desktop launcher.");
        sb.AppendLine();
        sb.AppendLine("## Fonts/");
        sb.AppendLine();
        sb.AppendLine("`Comfortaa-Bold.ttf` (headings, buttons, small labels) and `Comfortaa-Regular.ttf` (body text):");
        sb.AppendLine("Comfortaa by Johan Aakerlund, copied from Debian's `fonts-comfortaa` package by the generator.");
        sb.AppendLine("Licensed under the SIL Open Font License 1.1, full text in `Fonts/Comfortaa-OFL.txt`;");
        sb.AppendLine("\"Comfortaa\" is a Reserved Font Name, so a modified copy must be renamed.");
        return sb.ToString();
    }
}
