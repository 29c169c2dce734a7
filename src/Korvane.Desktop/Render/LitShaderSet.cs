using Korvane.Platform.Rendering;

namespace Korvane.Desktop.Render;

/// <summary>
/// The lighting programs of one shadow filter: plain and instanced, one of each per surface pattern. A view sets its
/// lighting on all of them once; each draw picks the program of its pattern.
/// </summary>
internal sealed class LitShaderSet : IDisposable
{
    private static readonly int PatternCount = Enum.GetValues<SurfacePattern>().Length;

    private readonly LitShader[] _plain = new LitShader[PatternCount];
    private readonly LitShader[] _instanced = new LitShader[PatternCount];

    /// <summary>Compiles every program with soft (four-sample) or hard shadow edges.</summary>
    public LitShaderSet(bool softShadows)
    {
        SoftShadows = softShadows;
        try
        {
            for (int i = 0; i < PatternCount; i++)
            {
                _plain[i] = new LitShader(instanced: false, (SurfacePattern)i, softShadows);
                _instanced[i] = new LitShader(instanced: true, (SurfacePattern)i, softShadows);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public bool SoftShadows { get; }

    /// <summary>The program for <paramref name="pattern"/> (plain for an unknown value).</summary>
    public LitShader Get(SurfacePattern pattern, bool instanced)
    {
        int i = (uint)pattern < (uint)PatternCount ? (int)pattern : 0;
        return instanced ? _instanced[i] : _plain[i];
    }

    /// <summary>Sets one view's lighting on every program.</summary>
    public void SetFrame(in LightingFrame frame)
    {
        for (int i = 0; i < PatternCount; i++)
        {
            _plain[i].SetFrame(frame);
            _instanced[i].SetFrame(frame);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < PatternCount; i++)
        {
            _plain[i]?.Dispose();
            _instanced[i]?.Dispose();
        }
    }
}
