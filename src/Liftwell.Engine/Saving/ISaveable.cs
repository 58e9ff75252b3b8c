namespace Liftwell.Engine.Saving;

/// <summary>
/// A component that keeps state between runs. The save system gives it its saved record (the text its
/// <see cref="OnSave"/> returned in an earlier run) through <see cref="OnLoad"/> before its creation hook,
/// and asks for a new record on every save while <see cref="OnSaveCondition"/> is true.
/// <para>Records are filed under <see cref="SaveKey"/>, worked out once when the component is created.
/// The default key is "<c>id:TypeName</c>": <c>id</c> is the <see cref="SaveId.Id"/> of a
/// <see cref="SaveId"/> component on the same object (add it before the saveable), else the object's path
/// of names from the scene root ("Gym/Zones/Bench zone"). A component may give its own key instead.</para>
/// </summary>
public interface ISaveable
{
    /// <summary>The stable key of this component's record; unique among the saveables of a game.</summary>
    string SaveKey => SaveKeys.DefaultKey(this);

    /// <summary>The component's record as JSON text (see <see cref="JsonRecord.Save{T}"/>).</summary>
    string OnSave();

    /// <summary>
    /// Replaces the component's record with the one parsed from <paramref name="json"/>; throws when it cannot be read.
    /// A value no game reaches may be repaired instead: tell <see cref="SaveSystem.NoteRepaired"/>, so the file as it was is kept.
    /// </summary>
    void OnLoad(string json);

    /// <summary>True when the component's record should be written at this save.</summary>
    bool OnSaveCondition();
}
