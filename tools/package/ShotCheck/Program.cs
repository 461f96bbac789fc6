using StbImageSharp;

namespace SunsideDock.ShotCheck;

/// <summary>
/// Says whether a screenshot shows a drawn scene rather than a blank or cleared window: at least 640×360 and more
/// than 40 distinct colours (4 bits per channel) over a sparse grid of pixels, the same bar as the window smoke test.
///   dotnet run --project tools/package/ShotCheck -- FILE.jpg     exit 0: drawn; 1: not; 2: unreadable
/// </summary>
public static class Program
{
    public const int MinColours = 40;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: ShotCheck FILE");
            return 2;
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(File.ReadAllBytes(args[0]), ColorComponents.RedGreenBlue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine($"{args[0]}: not a readable picture ({e.Message})");
            return 2;
        }
        var colours = new HashSet<int>();
        for (int i = 0; i + 2 < image.Data.Length; i += 3 * 97)
            colours.Add((image.Data[i] >> 4) << 8 | (image.Data[i + 1] >> 4) << 4 | image.Data[i + 2] >> 4);
        bool drawn = image.Width >= 640 && image.Height >= 360 && colours.Count > MinColours;
        Console.WriteLine($"{args[0]}: {image.Width}x{image.Height}, {colours.Count} colours: {(drawn ? "a drawn scene" : "NOT a drawn scene")}");
        return drawn ? 0 : 1;
    }
}
