/*
 * Checks how Shader.Find resolves a name: a .fs file under the asset folder's Shaders makes a
 * shader, a .vs beside it is optional, a registered shader goes before a file, and each engine
 * keeps its own known shaders. xUnit builds a new instance per test, so each gets its own scratch
 * folder, which the test fills before looking names up through a headless host and Dispose
 * deletes.
 */
namespace SunsideDock.Platform.Tests;

public sealed class ShaderFindTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "sunside-shaders-" + Guid.NewGuid().ToString("N"));
    // Each run uses names of its own, so a stray file from another run cannot answer.
    private readonly string _prefix = "Test" + Guid.NewGuid().ToString("N")[..8];

    public ShaderFindTests() => Directory.CreateDirectory(Path.Combine(_assets, "Shaders", _prefix));

    public void Dispose()
    {
        // A folder that can't be deleted is left behind rather than failing the test.
        try { Directory.Delete(_assets, recursive: true); }
        catch (IOException) { }
    }

    private HeadlessHost Host()
    {
        var host = new HeadlessHost(new SceneCatalog().Add(0, _ => { }), resources: new FileResourceLoader(_assets));
        host.Step();
        return host;
    }

    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(_assets, "Shaders", relative), text);

    [Fact]
    public void Find_ReadsFragmentAndVertexSourcesFromTheAssetFolder()
    {
        Write($"{_prefix}/Wipe.fs", "// fragment");
        Write($"{_prefix}/Wipe.vs", "// vertex");
        using var host = Host();

        var shader = Shader.Find($"{_prefix}/Wipe");

        Assert.NotNull(shader);
        Assert.Equal($"{_prefix}/Wipe", shader.Name);
        Assert.Equal("// fragment", shader.FragmentSource);
        Assert.Equal("// vertex", shader.VertexSource);
        Assert.Same(shader, Shader.Find($"{_prefix}/Wipe"));
    }

    [Fact]
    public void Find_FragmentOnly_LeavesTheVertexStageToTheRenderer()
    {
        Write($"{_prefix}/Fade.fs", "// fade");
        using var host = Host();

        var shader = Shader.Find($"{_prefix}/Fade");

        Assert.NotNull(shader);
        Assert.Null(shader.VertexSource);
    }

    [Fact]
    public void Find_UnknownName_IsNull_AndAVertexFileAloneIsNotAShader()
    {
        Write($"{_prefix}/OnlyVertex.vs", "// vertex");
        using var host = Host();

        Assert.Null(Shader.Find($"{_prefix}/Missing"));
        // The .vs file does exist, so null here comes from the missing .fs.
        Assert.Null(Shader.Find($"{_prefix}/OnlyVertex"));
    }

    [Fact]
    public void Find_ARegisteredShader_WinsOverTheFile()
    {
        Write($"{_prefix}/Both.fs", "// from the file");
        using var host = Host();
        var registered = Shader.Register($"{_prefix}/Both", null, "// registered");

        Assert.Same(registered, Shader.Find($"{_prefix}/Both"));
    }

    [Fact]
    public void KnownShaders_BelongToTheirEngine()
    {
        Write($"{_prefix}/Shared.fs", "// on disk");
        using var a = Host();
        var registered = Shader.Register($"{_prefix}/Own", null, "// a's own");
        var read = Shader.Find($"{_prefix}/Shared");

        // This host's loader points at a folder that is never created, so a hit for Shared could
        // only come from what the first engine had already read.
        using var b = new HeadlessHost(new SceneCatalog().Add(0, _ => { }),
            resources: new FileResourceLoader(Path.Combine(_assets, "elsewhere")));
        // After this step the static Shader calls answer for b, although a is still alive.
        b.Step();
        Assert.Null(Shader.Find($"{_prefix}/Own"));      // b never registered it
        Assert.Null(Shader.Find($"{_prefix}/Shared"));   // nor are the files a's assets had in b's

        // Getting the same two objects back shows that b's misses on these names left a's shaders
        // in place.
        a.Engine.MakeCurrent();
        Assert.Same(registered, Shader.Find($"{_prefix}/Own"));
        Assert.Same(read, Shader.Find($"{_prefix}/Shared"));
    }
}
