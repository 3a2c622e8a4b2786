using Fretwork.Engine;
using Raylib_cs;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// Two fragment shaders that leave out work raylib's default one always does (texel × tint × vertex
/// colour). A layer quad is white and only shows its texture: <see cref="Copy"/> just samples it.
/// Plain-colour quads sample a white texel only to multiply by one: <see cref="Flat"/> takes the
/// vertex colour alone. Both give the same pixels as the default shader; on a software rasteriser
/// every instruction saved counts once per pixel. A shader that does not compile is reported once and
/// left out: the default one draws instead.
/// </summary>
internal sealed class PlainShaders : IDisposable
{
    internal const string CopySource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    internal const string FlatSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public PlainShaders()
    {
        Copy = Load(CopySource, "copy");
        Flat = Load(FlatSource, "flat");
    }

    /// <summary>Samples the texture and nothing else; null when unavailable.</summary>
    public Shader? Copy { get; private set; }

    /// <summary>Returns the vertex colour; null when unavailable.</summary>
    public Shader? Flat { get; private set; }

    private static Shader? Load(string fragment, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(null, fragment);
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) return shader;
        Log.Warning($"The {name} shader did not compile: the default shader draws instead");
        return null;
    }

    public void Dispose()
    {
        if (Copy is { } copy) Raylib.UnloadShader(copy);
        if (Flat is { } flat) Raylib.UnloadShader(flat);
        Copy = Flat = null;
    }
}
