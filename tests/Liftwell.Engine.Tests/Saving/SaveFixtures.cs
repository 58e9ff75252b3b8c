using Liftwell.Engine.Saving;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Saving;

/// <summary>A wallet-like saveable: its record is delivered before Awake, which notes what it saw.</summary>
public sealed class Purse : Behaviour, ISaveable
{
    [Serializable]
    public sealed class State
    {
        public int Count;
        public bool Opened = true;
    }

    /// <summary>The largest count a record may hold; a count below 0 or above it is repaired as it is read.</summary>
    public const int MaxCount = 1000;

    public State state = new();
    public bool SaveWanted = true;
    public int CountAtAwake = -1;

    protected internal override void Awake() => CountAtAwake = state.Count;

    public string OnSave() => JsonRecord.Save(state);

    public void OnLoad(string json)
    {
        state = JsonRecord.Load<State>(json);
        int saved = state.Count;
        state.Count = Math.Clamp(saved, 0, MaxCount);
        if (state.Count != saved) World.Saves.NoteRepaired(this, $"Purse: the saved count {saved} is out of range; it holds {state.Count}");
    }

    public bool OnSaveCondition() => SaveWanted;
}

/// <summary>A saveable that picks its own key.</summary>
public sealed class Stage : Behaviour, ISaveable
{
    public sealed class State { public int Stage; }
    public State state = new();
    public string SaveKey => "tutorial";
    public string OnSave() => JsonRecord.Save(state);

    public void OnLoad(string json)
    {
        state = JsonRecord.Load<State>(json);
        if (state.Stage >= 0) return;
        World.Saves.NoteRepaired(this, $"Stage: the saved stage {state.Stage} is out of range; it is 0");
        state.Stage = 0;
    }

    public bool OnSaveCondition() => true;
}

/// <summary>A temporary folder for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "liftwell-save-" + Guid.NewGuid().ToString("N")));
    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

internal static class SaveWorld
{
    /// <summary>The "level": a purse on "Gym/Wallet" and a tutorial stage on "Gym".</summary>
    public static (World world, Purse purse, Stage stage) Build(Action<World>? beforeLevel = null)
    {
        var world = new World();
        beforeLevel?.Invoke(world);
        var gym = world.CreateObject("Gym");
        var purse = world.CreateObject("Wallet", gym.Transform).AddComponent<Purse>();
        var stage = gym.AddComponent<Stage>();
        return (world, purse, stage);
    }
}

/// <summary>A saveable whose record is whatever text it is given, under a key of the test's choosing.</summary>
public sealed class RawRecord : Behaviour, ISaveable
{
    public string Key = "raw";
    public string Text = "{}";
    public string? Loaded;
    public string SaveKey => Key;
    public string OnSave() => Text;
    public void OnLoad(string json) => Loaded = json;
    public bool OnSaveCondition() => true;
}
