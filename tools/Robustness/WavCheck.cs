namespace SunsideDock.Robustness;

/// <summary>
/// Reads what a software sound sink recorded (a WAV of 16-bit or 32-bit float samples) and tells how much of it
/// carries sound: enough to see that the game's music and effects reach the output device.
/// </summary>
public static class WavCheck
{
    public sealed record Result(int Rate, int Channels, double Seconds, double AudibleSeconds, float Peak, int Bursts);

    public static Result Run(string path, float threshold = 0.01f)
    {
        using var file = File.OpenRead(path);
        using var r = new BinaryReader(file);
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
        r.ReadUInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (true)
        {
            string id = new(r.ReadChars(4));
            uint size = r.ReadUInt32();
            if (id == "fmt ")
            {
                format = r.ReadUInt16(); channels = r.ReadUInt16(); rate = r.ReadInt32();
                r.ReadInt32(); r.ReadUInt16(); bits = r.ReadUInt16();
                file.Seek(size - 16, SeekOrigin.Current);
            }
            else if (id == "data") break;
            else file.Seek(size + (size & 1), SeekOrigin.Current);
        }
        int bytes = bits / 8;
        long frames = (file.Length - file.Position) / (bytes * channels);
        // Windows of 10 ms: audible when their peak passes the threshold; a burst is a run of audible windows.
        int window = Math.Max(1, rate / 100);
        long audibleWindows = 0;
        int bursts = 0;
        bool inBurst = false;
        float peak = 0f;
        var buffer = new byte[window * bytes * channels];
        for (long f = 0; f + window <= frames; f += window)
        {
            if (file.Read(buffer, 0, buffer.Length) < buffer.Length) break;
            float windowPeak = 0f;
            for (int i = 0; i < window * channels; i++)
            {
                float x = format == 3 ? BitConverter.ToSingle(buffer, i * 4)
                    : bits == 16 ? BitConverter.ToInt16(buffer, i * 2) / 32768f
                    : BitConverter.ToInt32(buffer, i * 4) / 2147483648f;
                windowPeak = Math.Max(windowPeak, Math.Abs(x));
            }
            peak = Math.Max(peak, windowPeak);
            bool audible = windowPeak >= threshold;
            if (audible) audibleWindows++;
            if (audible && !inBurst) bursts++;
            inBurst = audible;
        }
        return new Result(rate, channels, frames / (double)rate, audibleWindows * window / (double)rate, peak, bursts);
    }
}
