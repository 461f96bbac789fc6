/*
 * Renders a small scene in a desktop window and checks the saved pictures pixel by pixel. Build
 * sets up a red background, a green panel and a camera whose Crossveil covers in blue. A Driver on
 * the engine's persistent node sets the cover amount at fixed frame numbers and asks for three
 * JPEGs. Only after the host's run has ended does the test load those files and compare sample
 * points given as fractions of the picture.
 */
using System.Numerics;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Tests.Window;
using SunsideDock.Platform;
using StbImageSharp;

namespace SunsideDock.Game.Tests.Presentation;

/// <summary>
/// The transition shader in a real window: the cover over the whole picture, widgets included, at its two ends and
/// half way through a left-to-right wipe. Without a display server the test returns at once and says so.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class TransitionShaderWindowTests
{
    /// <summary>
    /// Each of the three colours is strong in a different channel. Any two differ by 0.8 in two
    /// channels, ten times the tolerance in Near, so they cannot be mistaken for each other.
    /// </summary>
    private static readonly Color Scene = new(0.9f, 0.1f, 0.1f);
    private static readonly Color Panel = new(0.1f, 0.9f, 0.1f);
    private static readonly Color Cover = new(0.1f, 0.1f, 0.9f);

    private sealed class Driver : Component
    {
        public string Folder = "";
        /// <summary>
        /// Null means asked for but not yet reported; true or false is the result of the capture.
        /// </summary>
        public readonly Dictionary<string, bool?> Written = new();
        private int _frame;

        protected override void OnFrame()
        {
            var veil = Scenes.FindFirst<Crossveil>()!;
            _frame++;
            // Each setting is held for a few frames before its picture is taken.
            switch (_frame)
            {
                case 5: veil.TransitionTime = 0f; break;
                case 10: Shoot("open"); break;
                case 12: veil.TransitionTime = 1f; break;
                case 17: Shoot("closed"); break;
                case 19:
                    veil.TransitionTime = 0.5f;
                    veil.TransitionTexture = Resources.Texture("Transitions/Fade_LeftToRight");
                    break;
                case 24: Shoot("half"); break;
            }
        }

        private void Shoot(string name)
        {
            // Entered before the request, so a callback that never comes leaves a null, which the
            // test's Assert.True rejects.
            Written[name] = null;
            ScreenCapture.RequestJpeg(Path.Combine(Folder, name + ".jpg"), ok => Written[name] = ok);
        }
    }

    private static void Build(Scene scene)
    {
        var cam = scene.CreateNode("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.Add(new Camera { Background = Scene });
        cam.Add(new Crossveil { FadeToColor = Cover });

        var canvas = scene.CreateNode("Canvas");
        canvas.Add(new Canvas());
        var panel = canvas.CreateChild("Panel");
        // Centred, so the sample at (0.5, 0.5) hits the panel while (0.1, 0.1) hits the bare
        // background.
        panel.Add(new RectNode()).Anchored(new Vector2(0.5f, 0.5f), new Vector2(400f, 300f));
        panel.Add(new Image { Color = Panel });
    }

    [Fact]
    public void Cover_HidesThePictureAndItsWidgets_AndTheMaskDecidesWhereInBetween()
    {
        // Assert.Skip throws, so nothing below runs without a display.
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);
        var dir = Path.Combine(Path.GetTempPath(), "sunside-veil-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var driver = new Driver { Folder = dir };
        // Starts at -1, so the later check for 0 also proves that OnClosing ran.
        int errors = -1;
        try
        {
            // The run ends at the 32-frame limit. The last picture is asked for in frame 24, which
            // leaves eight frames for it to be written.
            var host = new DesktopHost(new DesktopOptions
            {
                Scenes = new SceneCatalog().Add(0, Build),
                DataDirectory = dir,
                LogToConsole = false,
                FrameLimit = 32,
                Msaa4x = false,
                OnStarted = engine => engine.Persistent.CreateChild("driver").Add(driver),
                OnClosing = engine => errors = engine.Errors.Count,
            });
            Assert.Equal(DesktopHost.ExitOk, host.Run());
            Assert.Equal(0, errors);
            Assert.All(driver.Written.Values, ok => Assert.True(ok));

            var open = Load(dir, "open");
            Near(Scene, open.At(0.1f, 0.1f));
            Near(Panel, open.At(0.5f, 0.5f));

            var closed = Load(dir, "closed");
            Near(Cover, closed.At(0.1f, 0.1f));
            Near(Cover, closed.At(0.5f, 0.5f));       // the widgets are under the cover too
            Near(Cover, closed.At(0.95f, 0.9f));

            var half = Load(dir, "half");
            Near(Cover, half.At(0.1f, 0.5f));         // the left is covered first
            Near(Scene, half.At(0.9f, 0.5f));
        }
        finally
        {
            // A file still in use must not turn a finished test into a failure or hide the real
            // one.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private sealed record Picture(ImageResult Image)
    {
        /// <summary>
        /// Takes u and v from 0 to 1. Scaling by size minus one keeps 1 on the last pixel: for a
        /// width of 800, u = 0.1 gives 79.9, cut to column 79. Rows follow each other at three
        /// bytes per pixel.
        /// </summary>
        public Color At(float u, float v)
        {
            int x = (int)(u * (Image.Width - 1)), y = (int)(v * (Image.Height - 1));
            int i = (y * Image.Width + x) * 3;
            return Color.FromBytes(Image.Data[i], Image.Data[i + 1], Image.Data[i + 2]);
        }
    }

    /// <summary>
    /// Asking for RedGreenBlue fixes three bytes per pixel, which At relies on for its index.
    /// </summary>
    private static Picture Load(string dir, string name) =>
        new(ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir, name + ".jpg")), ColorComponents.RedGreenBlue));

    private static void Near(Color expected, Color actual)
    {
        // Allows for JPEG loss: 0.08 is about 20 of 255 steps per channel.
        const float tolerance = 0.08f;
        Assert.True(MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance &&
                    MathF.Abs(expected.B - actual.B) < tolerance, $"expected {expected}, saw {actual}");
    }
}
