using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Tests.Data;

/// <summary>A fresh game per test: its own store, content and wall clock, so nothing leaks between tests.</summary>
internal sealed class DataTestGame : IDisposable
{
    public static readonly string ContentRoot = ContentPaths.FindContentRoot();
    public static string DataFolder => Path.Combine(ContentRoot, DesignData.Folder);

    public EngineContext Context { get; }
    public IPreferenceStore Store { get; }
    public DateTimeOffset Now = new(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);

    public DataTestGame(IPreferenceStore? store = null, string language = "English")
    {
        Store = store ?? new MemoryPreferenceStore();
        Context = new EngineContext(new EngineOptions { Prefs = Store, ContentRoot = ContentRoot, SystemLanguage = language, IsEditorOrDebug = true });
        Util.SetWallClock(() => Now);
    }

    /// <summary>The data manager as the boot scene holds it; its start runs the first load.</summary>
    public DataManager AddDataManager(DesignData? fixture = null)
    {
        var go = new GameObject("DataManager");
        var dm = go.AddComponent<DataManager>();
        if (fixture is not null) dm.LoadDesignData(fixture);
        return dm;
    }

    public void Frame() => Context.Tick(1f / 60f);

    public IEnumerable<string> Errors => Debug.Recent.Where(e => e.Type == LogType.Error).Select(e => e.Message);
    public IEnumerable<string> Logs => Debug.Recent.Select(e => e.Message);

    public static Dictionary<string, string> ShippedFiles() =>
        Directory.GetFiles(DataFolder, "*.json").ToDictionary(f => Path.GetFileName(f), File.ReadAllText);

    /// <summary>Keeps the store alive for a second run, as a restart of the app would.</summary>
    public void Dispose() => Context.Dispose();
}

