using System.Diagnostics.CodeAnalysis;

namespace Korvane.AILogic;

/// <summary>
/// One value of a world state: a boolean, an enumeration member or a text. Values are immutable and compared only
/// by their printed form, so a text "True" matches a boolean true. Every conversion makes a new instance, the way
/// boxing would: two trues stored by two writers match but are not the same instance. Writers that run every frame
/// can store the shared <see cref="True"/> and <see cref="False"/> instead, and allocate nothing.
/// </summary>
[Korvane.ScriptableTools.SharedAsset] // immutable, and compared by identity where world states are compared
public sealed class AIWorldValue
{
    /// <summary>A shared boolean true.</summary>
    public static readonly AIWorldValue True = FromBool(true);

    /// <summary>A shared boolean false.</summary>
    public static readonly AIWorldValue False = FromBool(false);

    private AIWorldValue(AIWorldValueKind kind, string printed)
    {
        Kind = kind;
        Printed = printed;
    }

    /// <summary>What the value was made from.</summary>
    public AIWorldValueKind Kind { get; }

    /// <summary>The printed form that every comparison uses.</summary>
    public string Printed { get; }

    /// <summary>Makes a boolean value.</summary>
    public static AIWorldValue FromBool(bool value) =>
        new(AIWorldValueKind.Boolean, value ? bool.TrueString : bool.FalseString);

    /// <summary>Makes an enumeration value; it prints as its member name.</summary>
    public static AIWorldValue FromEnum(Enum value) => new(AIWorldValueKind.Enumeration, value.ToString());

    /// <summary>Makes a text value; it prints as itself.</summary>
    public static AIWorldValue FromText(string text) => new(AIWorldValueKind.Text, text);

    /// <summary>True when both values print the same.</summary>
    public bool Matches(AIWorldValue other) => string.Equals(Printed, other.Printed, StringComparison.Ordinal);

    /// <summary>Converts a boolean.</summary>
    public static implicit operator AIWorldValue(bool value) => FromBool(value);

    /// <summary>Converts an enumeration member.</summary>
    [return: NotNullIfNotNull(nameof(value))]
    public static implicit operator AIWorldValue?(Enum? value) => value is null ? null : FromEnum(value);

    /// <summary>Converts a text; a missing text stays missing so that the world state can refuse it with a message.</summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static implicit operator AIWorldValue?(string? text) => text is null ? null : FromText(text);

    /// <summary>The printed form.</summary>
    public override string ToString() => Printed;
}
