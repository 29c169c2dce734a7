using Korvane.Platform.Rendering;

namespace Korvane.Desktop.Render;

/// <summary>
/// The lighting programs of one shadow filter: plain and instanced, one of each per surface pattern, each compiled with
/// and without point and spot lights. A view sets its lighting once; when it has no local lights its draws use the
/// programs without them, which spares every pixel the light loop.
/// </summary>
internal sealed class LitShaderSet : IDisposable
{
    private static readonly int PatternCount = Enum.GetValues<SurfacePattern>().Length;

    // Indexed [local lights ? 1 : 0][pattern].
    private readonly LitShader[][] _plain = { new LitShader[PatternCount], new LitShader[PatternCount] };
    private readonly LitShader[][] _instanced = { new LitShader[PatternCount], new LitShader[PatternCount] };
    private int _lights = 1;

    /// <summary>Compiles every program with soft (four-sample) or hard shadow edges.</summary>
    public LitShaderSet(bool softShadows)
    {
        SoftShadows = softShadows;
        try
        {
            for (int l = 0; l < 2; l++)
            {
                for (int i = 0; i < PatternCount; i++)
                {
                    _plain[l][i] = new LitShader(instanced: false, (SurfacePattern)i, softShadows, localLights: l == 1);
                    _instanced[l][i] = new LitShader(instanced: true, (SurfacePattern)i, softShadows, localLights: l == 1);
                }
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public bool SoftShadows { get; }

    /// <summary>Whether the programs <see cref="Get"/> hands out for this view add point and spot lights.</summary>
    public bool LocalLights => _lights == 1;

    /// <summary>The program for <paramref name="pattern"/> (plain for an unknown value) for the view set last.</summary>
    public LitShader Get(SurfacePattern pattern, bool instanced)
    {
        int i = (uint)pattern < (uint)PatternCount ? (int)pattern : 0;
        return instanced ? _instanced[_lights][i] : _plain[_lights][i];
    }

    /// <summary>Sets one view's lighting on the programs its draws will use.</summary>
    public void SetFrame(in LightingFrame frame)
    {
        _lights = frame.PointCount > 0 ? 1 : 0;
        for (int i = 0; i < PatternCount; i++)
        {
            _plain[_lights][i].SetFrame(frame);
            _instanced[_lights][i].SetFrame(frame);
        }
    }

    public void Dispose()
    {
        for (int l = 0; l < 2; l++)
        {
            for (int i = 0; i < PatternCount; i++)
            {
                _plain[l][i]?.Dispose();
                _instanced[l][i]?.Dispose();
            }
        }
    }
}
