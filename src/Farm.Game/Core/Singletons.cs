using Farm.Engine;

namespace Farm.Game.Core;

/// <summary>
/// A component that exists once per game and is created on first use. Once the instance has been
/// destroyed (in practice: at quit) <see cref="Instance"/> stays null, so late callers in OnDisable or
/// OnDestroy cannot resurrect a bus or manager half-way through shutdown.
/// </summary>
public abstract class LazySingleton<T> : MonoBehaviour where T : LazySingleton<T>
{
    private static readonly StaticSlot<T> instanceSlot = new();
    private static readonly StaticValue<bool> destroyedFlag = new();

    protected static T? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    protected static bool singletonDestroyed { get => destroyedFlag.Value; set => destroyedFlag.Value = value; }

    /// <summary>Creates the object the first time; null after it was destroyed or when no game runs.</summary>
    public static T? Instance => SingletonCreation.Resolve(instanceSlot, singletonDestroyed, persistent: false);

    protected override void Awake() => SingletonCreation.Claim(instanceSlot, destroyedFlag, this);

    protected override void OnDestroy() => SingletonCreation.Release(instanceSlot, destroyedFlag, this);
}

/// <summary>As <see cref="LazySingleton{T}"/>, but the object it creates survives scene loads.</summary>
public abstract class PersistentLazySingleton<T> : MonoBehaviour where T : PersistentLazySingleton<T>
{
    private static readonly StaticSlot<T> instanceSlot = new();
    private static readonly StaticValue<bool> destroyedFlag = new();

    protected static T? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    protected static bool singletonDestroyed { get => destroyedFlag.Value; set => destroyedFlag.Value = value; }

    public static T? Instance => SingletonCreation.Resolve(instanceSlot, singletonDestroyed, persistent: true);

    protected override void Awake() => SingletonCreation.Claim(instanceSlot, destroyedFlag, this);

    protected override void OnDestroy() => SingletonCreation.Release(instanceSlot, destroyedFlag, this);
}

/// <summary>The newest component wins; there is no destroyed state, so it can be recreated at any time.</summary>
public abstract class SimpleSingleton<T> : MonoBehaviour where T : SimpleSingleton<T>
{
    private static readonly StaticSlot<T> instanceSlot = new();

    protected static T? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public static T? Instance => SingletonCreation.Resolve(instanceSlot, destroyed: false, persistent: false);

    protected override void Awake() => instance = (T)this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

internal static class SingletonCreation
{
    /// <summary>
    /// The first component claims the slot; a second one removes itself. One that wakes after the
    /// singleton was destroyed is left alone but never becomes the instance.
    /// </summary>
    public static void Claim<T>(StaticSlot<T> slot, StaticValue<bool> destroyed, MonoBehaviour self) where T : MonoBehaviour
    {
        if (slot.Value is null && !destroyed.Value) slot.Value = (T)self;
        else if (slot.Value is not null && !ReferenceEquals(slot.Value, self)) EngineObject.Destroy(self);
    }

    /// <summary>Only the instance itself marks the singleton destroyed; a removed duplicate changes nothing.</summary>
    public static void Release<T>(StaticSlot<T> slot, StaticValue<bool> destroyed, MonoBehaviour self) where T : MonoBehaviour
    {
        if (!ReferenceEquals(slot.Value, self)) return;
        destroyed.Value = true;
        slot.Value = null;
    }

    public static T? Resolve<T>(StaticSlot<T> slot, bool destroyed, bool persistent) where T : MonoBehaviour
    {
        if (destroyed)
        {
            Debug.LogWarning("[Singleton] Singleton was already destroyed by quiting game. Returning null");
            return null;
        }
        var live = slot.Value;
        if (live is not null && !live.destroyed) return live;

        // No game on this thread, or it is shutting down: creating an object now would either throw
        // or leave a stray object behind after every other one was destroyed.
        var ctx = EngineContext.CurrentOrNull;
        if (ctx is null || ctx.IsQuitting) return null;

        var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
        if (persistent) EngineObject.DontDestroyOnLoad(go);
        go.AddComponent(typeof(T));
        return slot.Value;
    }
}
