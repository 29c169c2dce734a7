namespace Korvane.AILogic;

/// <summary>What a world-state value was made from; matching never looks at it, only at the printed form.</summary>
public enum AIWorldValueKind
{
    /// <summary>A boolean, printed as True or False.</summary>
    Boolean,

    /// <summary>A member of one of the AI enumerations, printed as its member name.</summary>
    Enumeration,

    /// <summary>A text, usually the printed value of another key copied by a writer; printed as itself.</summary>
    Text,
}
