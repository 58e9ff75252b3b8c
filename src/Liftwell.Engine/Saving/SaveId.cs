using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Saving;

/// <summary>
/// Gives the saveable components of its object a key that survives renaming and moving the object in the
/// level (see <see cref="ISaveable.SaveKey"/>). Set by the level; must come before the saveables on the object.
/// </summary>
public sealed class SaveId : Component
{
    /// <summary>The level-wide unique id of the object, e.g. "zone.bench".</summary>
    public string Id = "";
}
