using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Animation;

public sealed partial class AnimGraph
{
    [NoClone] private float[] _damp = Array.Empty<float>();
    [NoClone] private HashSet<int>? _reportedParameters;

    /// <summary>The asset's parameters.</summary>
    public IReadOnlyList<AnimParameter> Parameters => _asset?.Parameters ?? Array.Empty<AnimParameter>();

    private void BuildParameters(AnimGraphAsset asset)
    {
        int n = asset.Parameters.Count;
        FloatValues = new float[n];
        IntValues = new int[n];
        _damp = new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = asset.Parameters[i];
            FloatValues[i] = p.DefaultFloat;
            IntValues[i] = p.Type switch
            {
                AnimParameterType.Int => p.DefaultInt,
                AnimParameterType.Bool => p.DefaultBool ? 1 : 0,
                _ => 0,
            };
        }
    }

    /// <summary>True when the graph has a parameter with this hash.</summary>
    public bool HasParameter(int hash)
    {
        EnsureBuilt();
        return _asset != null && _asset.FindParameter(hash) >= 0;
    }

    /// <summary>True when the graph has a parameter called <paramref name="name"/>.</summary>
    public bool HasParameter(string name) => HasParameter(NameHash.Of(name));

    // ---- floats ----------------------------------------------------------------------------------------

    /// <summary>The value of a float parameter (0 when missing).</summary>
    public float GetFloat(string name) => FloatAt(Index(NameHash.Of(name), name, AnimParameterType.Float));

    /// <summary>The value of a float parameter by hash (0 when missing).</summary>
    public float GetFloat(int hash) => FloatAt(Index(hash, null, AnimParameterType.Float));

    /// <summary>Sets a float parameter; this also stops any damping in progress on it.</summary>
    public void SetFloat(string name, float value) => SetFloatAt(Index(NameHash.Of(name), name, AnimParameterType.Float), value);

    /// <summary>Sets a float parameter by hash; this also stops any damping in progress on it.</summary>
    public void SetFloat(int hash, float value) => SetFloatAt(Index(hash, null, AnimParameterType.Float), value);

    /// <summary>
    /// Moves a float parameter towards <paramref name="value"/>, critically damped over about
    /// <paramref name="dampTime"/> seconds with a velocity kept per parameter, by one step of
    /// <paramref name="deltaTime"/>. The new value is readable at once. A damp time of 0 or less sets the value.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        DampFloatAt(Index(NameHash.Of(name), name, AnimParameterType.Float), value, dampTime, deltaTime);

    /// <summary>The damped set by hash (see <see cref="SetFloat(string, float, float, float)"/>).</summary>
    public void SetFloat(int hash, float value, float dampTime, float deltaTime) =>
        DampFloatAt(Index(hash, null, AnimParameterType.Float), value, dampTime, deltaTime);

    private float FloatAt(int i) => i >= 0 ? FloatValues[i] : 0f;

    private void SetFloatAt(int i, float value)
    {
        if (i < 0 || !Finite(i, value)) return;
        FloatValues[i] = value;
        _damp[i] = 0f;
    }

    private void DampFloatAt(int i, float value, float dampTime, float deltaTime)
    {
        if (i < 0 || !Finite(i, value) || !Finite(i, dampTime) || !Finite(i, deltaTime)) return;
        if (dampTime <= 0f)
        {
            FloatValues[i] = value;
            _damp[i] = 0f;
            return;
        }

        if (deltaTime <= 0f) return;
        FloatValues[i] = AnimMath.SmoothDamp(FloatValues[i], value, ref _damp[i], dampTime, deltaTime);
    }

    // ---- ints, bools, triggers -------------------------------------------------------------------------

    /// <summary>The value of an int parameter (0 when missing).</summary>
    public int GetInteger(string name) => IntAt(Index(NameHash.Of(name), name, AnimParameterType.Int));

    /// <summary>The value of an int parameter by hash (0 when missing).</summary>
    public int GetInteger(int hash) => IntAt(Index(hash, null, AnimParameterType.Int));

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => SetIntAt(Index(NameHash.Of(name), name, AnimParameterType.Int), value);

    /// <summary>Sets an int parameter by hash.</summary>
    public void SetInteger(int hash, int value) => SetIntAt(Index(hash, null, AnimParameterType.Int), value);

    /// <summary>The value of a bool parameter, or whether a trigger is set (false when missing).</summary>
    public bool GetBool(string name) => IntAt(Index(NameHash.Of(name), name, AnimParameterType.Bool, alsoTrigger: true)) != 0;

    /// <summary>The value of a bool parameter or trigger by hash (false when missing).</summary>
    public bool GetBool(int hash) => IntAt(Index(hash, null, AnimParameterType.Bool, alsoTrigger: true)) != 0;

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) =>
        SetIntAt(Index(NameHash.Of(name), name, AnimParameterType.Bool), value ? 1 : 0);

    /// <summary>Sets a bool parameter by hash.</summary>
    public void SetBool(int hash, bool value) => SetIntAt(Index(hash, null, AnimParameterType.Bool), value ? 1 : 0);

    /// <summary>Sets a trigger; it stays set until a transition consumes it or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetIntAt(Index(NameHash.Of(name), name, AnimParameterType.Trigger), 1);

    /// <summary>Sets a trigger by hash.</summary>
    public void SetTrigger(int hash) => SetIntAt(Index(hash, null, AnimParameterType.Trigger), 1);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => SetIntAt(Index(NameHash.Of(name), name, AnimParameterType.Trigger), 0);

    /// <summary>Clears a trigger by hash.</summary>
    public void ResetTrigger(int hash) => SetIntAt(Index(hash, null, AnimParameterType.Trigger), 0);

    private int IntAt(int i) => i >= 0 ? IntValues[i] : 0;

    private void SetIntAt(int i, int value)
    {
        if (i >= 0) IntValues[i] = value;
    }

    // ---- lookup ----------------------------------------------------------------------------------------

    private int Index(int hash, string? name, AnimParameterType type, bool alsoTrigger = false)
    {
        EnsureBuilt();
        int i = _asset?.FindParameter(hash) ?? -1;
        if (i >= 0)
        {
            var actual = _asset!.Parameters[i].Type;
            if (actual == type || (alsoTrigger && actual == AnimParameterType.Trigger)) return i;
            if (FirstReport(hash)) Log.Error($"{this}: parameter '{_asset.Parameters[i].Name}' is a {actual}, not a {type}.");
            return -1;
        }

        if (FirstReport(hash))
            Log.Error(name != null ? $"{this}: no parameter '{name}'." : $"{this}: no parameter with hash {hash}.");
        return -1;
    }

    private bool Finite(int i, float value)
    {
        if (float.IsFinite(value)) return true;
        if (FirstReport(_asset!.Parameters[i].Hash ^ 0x5bd1e995))
            Log.Error($"{this}: parameter '{_asset.Parameters[i].Name}' refused the value {value}.");
        return false;
    }

    // A wrong name used every frame would flood the log; each one is reported once per graph.
    private bool FirstReport(int key)
    {
        _reportedParameters ??= new HashSet<int>();
        return _reportedParameters.Add(key);
    }
}
