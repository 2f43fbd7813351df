namespace Farm.Game.Data;

/// <summary>
/// Marks a catalogue class the data manager creates at start, under the name of the field that holds it
/// ("shopAsset", "orderAsset", ...). The class needs a public parameterless constructor.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DataAssetAttribute : Attribute
{
    public DataAssetAttribute(string field) => Field = field;
    public string Field { get; }
}

/// <summary>A catalogue whose load builds a run-time copy kept for the whole run (stages, levels).</summary>
public interface IRuntimeCopy
{
    IDataAsset CreateRuntimeCopy();
}

/// <summary>A catalogue that loads progress once the catalogues are reset and the starting values given (orders).</summary>
public interface IDataLoaded
{
    void OnDataLoaded();
}

/// <summary>A catalogue the data manager's save writes (board and harbor orders).</summary>
public interface ISavedAsset
{
    void Save();
}
