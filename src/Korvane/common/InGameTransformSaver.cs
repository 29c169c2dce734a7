using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>A marker on nodes whose in-game pose content wants to keep; it has no fields and no behaviour.</summary>
public sealed class InGameTransformSaver : Component
{
}
