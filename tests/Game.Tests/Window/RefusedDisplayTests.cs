using System.Diagnostics;

namespace SunsideDock.Game.Tests.Window;

/// <summary>
/// The game started on an X server that refuses it (it demands a cookie the client does not have) must end with
/// the clear message and exit code 2, not crash inside window creation. Runs its own Xvfb; skipped without one.
/// </summary>
public sealed class RefusedDisplayTests(ITestOutputHelper output)
{
    [Fact]
    public async Task RefusedXConnection_EndsWithTheClearMessage_AndExitCode2()
    {
        if (!File.Exists("/usr/bin/Xvfb")) Assert.Skip("Xvfb is not installed");
        var dir = Path.Combine(Path.GetTempPath(), "sunside-refused-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // An authority file with a cookie the game will not present: the server then refuses every other client.
        var serverAuth = Path.Combine(dir, "server-auth");
        File.WriteAllBytes(serverAuth, AuthorityEntry(Convert.FromHexString("00112233445566778899aabbccddeeff")));
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -auth {serverAuth} -nolisten tcp -screen 0 320x240x24")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        try
        {
            string? number = xvfb.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb gave no display number");

            var game = new ProcessStartInfo("dotnet", Path.Combine(AppContext.BaseDirectory, "SunsideDock.dll"))
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            game.Environment["DISPLAY"] = ":" + number!.Trim();
            game.Environment["XAUTHORITY"] = Path.Combine(dir, "no-such-authority");
            game.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
            using var run = Process.Start(game)!;
            var stdout = run.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            string stderr = await run.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            await stdout;
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await run.WaitForExitAsync(timeout.Token);
            output.WriteLine(stderr);
            Assert.Equal(2, run.ExitCode);
            Assert.Contains("refused the connection", stderr);
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit();
            xvfb.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // One Xauthority record: family FamilyWild, empty address and display, MIT-MAGIC-COOKIE-1 with the cookie.
    private static byte[] AuthorityEntry(byte[] cookie)
    {
        var entry = new List<byte>();
        void Field(byte[] data)
        {
            entry.Add((byte)(data.Length >> 8));
            entry.Add((byte)data.Length);
            entry.AddRange(data);
        }
        entry.AddRange(new byte[] { 0xFF, 0xFF });
        Field([]);
        Field([]);
        Field("MIT-MAGIC-COOKIE-1"u8.ToArray());
        Field(cookie);
        return entry.ToArray();
    }
}
