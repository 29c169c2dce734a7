/*
 * Tests one animation parameter against a fixed rule. Holds uses the parameter's type to pick the
 * value array and the comparison, and treats unexpected modes as the last case of that type, so
 * Fits states which pairs of type and mode are meaningful.
 */
namespace Korvane.Platform.Animation;

/// <summary>A transition condition compiled against the asset's parameter table.</summary>
internal readonly struct AnimCondition
{
    public AnimCondition(int parameter, AnimParameterType type, AnimConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Type = type;
        Mode = mode;
        Threshold = threshold;
    }

    /// <summary>
    /// Index used unchanged in whichever array the type selects: floats for Float, ints for all
    /// other types.
    /// </summary>
    public int Parameter { get; }

    public AnimParameterType Type { get; }

    public AnimConditionMode Mode { get; }

    public float Threshold { get; }

    /// <summary>
    /// Holds only reads a trigger and leaves it set, so consuming it is up to the caller.
    /// </summary>
    public bool IsTrigger => Type == AnimParameterType.Trigger;

    public bool Holds(float[] floats, int[] ints)
    {
        switch (Type)
        {
            case AnimParameterType.Float:
                float f = floats[Parameter];
                // A value equal to the threshold satisfies neither test.
                return Mode == AnimConditionMode.Greater ? f > Threshold : f < Threshold;
            case AnimParameterType.Int:
                int i = ints[Parameter];
                // Ordering uses the unrounded threshold, equality the rounded one, with halves
                // going to the even number: at 2.5, Greater needs 3 or more, but Equals matches 2.
                return Mode switch
                {
                    AnimConditionMode.Greater => i > Threshold,
                    AnimConditionMode.Less => i < Threshold,
                    AnimConditionMode.Equals => i == (int)MathF.Round(Threshold),
                    _ => i != (int)MathF.Round(Threshold),
                };
            default:
                // Bools and triggers live in the int array, where any non-zero value is true; the
                // threshold is ignored.
                bool b = ints[Parameter] != 0;
                return Mode == AnimConditionMode.IfNot ? !b : b;
        }
    }

    /// <summary>Whether <paramref name="mode"/> makes sense for a parameter of <paramref name="type"/>.</summary>
    public static bool Fits(AnimParameterType type, AnimConditionMode mode) => type switch
    {
        AnimParameterType.Float => mode is AnimConditionMode.Greater or AnimConditionMode.Less,
        AnimParameterType.Int => mode is AnimConditionMode.Greater or AnimConditionMode.Less or AnimConditionMode.Equals
            or AnimConditionMode.NotEqual,
        AnimParameterType.Bool => mode is AnimConditionMode.If or AnimConditionMode.IfNot,
        _ => mode == AnimConditionMode.If,
    };
}
