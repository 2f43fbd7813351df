/*
 * Checks the life of pooled copies: built from a prefab, handed out, returned and reused.
 * CellPrefab supplies the build function, and its Cell counts the spawn and recycle calls it gets.
 * Some tests use an ObjectPool directly; others go through PoolManager, which finds the pool by
 * prefab and belongs to the running game.
 */
namespace Farm.Engine.Tests.Pooling;

public class PoolTests
{
    private sealed class Cell : MonoBehaviour, IPoolable
    {
        public int spawns, recycles;
        public void OnSpawn() => spawns++;
        public void OnRecycle() => recycles++;
    }

    /// <summary>
    /// The optional list collects each copy as it is built, so a test can tell reuse from a new
    /// build.
    /// </summary>
    private static Prefab CellPrefab(List<GameObject>? made = null) => new("Cell", parent =>
    {
        var go = new GameObject("Cell", parent);
        go.transform.localPosition = new Vector3(0, 0.5f);
        go.AddComponent<Cell>();
        made?.Add(go);
        return go;
    });

    [Fact]
    public void Spawned_copies_are_reused_and_reset_to_the_prefab_layout()
    {
        using var host = new HeadlessHost();
        var made = new List<GameObject>();
        var pool = new ObjectPool(CellPrefab(made), initialCount: 2);
        Assert.Equal(2, made.Count);
        Assert.Equal(2, pool.FreeCount);
        Assert.All(made, m => Assert.False(m.activeInHierarchy));

        var list = new GameObject("list").transform;
        var a = pool.Spawn(list);
        Assert.True(a.activeInHierarchy);
        Assert.Same(list, a.transform.parent);
        a.transform.localPosition = new Vector3(9, 9);
        // The tween is left running on purpose: if recycling didn't stop it, it would go on moving
        // a copy that is back in the pool.
        a.transform.DOMoveX(50f, 1f);
        Assert.True(pool.Recycle(a));
        Assert.Same(pool.root, a.transform.parent);
        Assert.False(a.activeSelf());
        Assert.False(Tween.IsTweening(a.transform));

        var again = pool.Spawn(list);
        // Another free copy is waiting, yet the one returned last is handed out first.
        Assert.Same(a, again);
        Assert.Equal(new Vector3(0, 0.5f), again.transform.localPosition);
        // Two spawns and one recycle: building the initial copies counts as neither.
        Assert.Equal(2, again.GetComponent<Cell>()!.spawns);
        Assert.Equal(1, again.GetComponent<Cell>()!.recycles);
        Assert.Equal(2, made.Count);
    }

    [Fact]
    public void A_second_return_is_an_error_and_does_not_duplicate_the_copy()
    {
        using var host = new HeadlessHost();
        var pool = new ObjectPool(CellPrefab());
        var a = pool.Spawn();
        Assert.True(pool.Recycle(a));
        Assert.False(pool.Recycle(a));
        Assert.Contains(Debug.Recent, e => e.Type == LogType.Error && e.Message.Contains("already back"));
        Assert.Equal(1, pool.FreeCount);
        var x = pool.Spawn();
        var y = pool.Spawn();
        // Had the second return stored the copy again, both spawns would give the same object.
        Assert.NotSame(x, y);
        Assert.False(PoolManager.Recycle(new GameObject("stranger")));
    }

    [Fact]
    public void Recycle_all_returns_only_pooled_children_of_the_container()
    {
        using var host = new HeadlessHost();
        var prefab = CellPrefab();
        PoolManager.CreatePool(prefab, 1);
        var list = new GameObject("list").transform;
        var own = new GameObject("header", list);
        // The pool starts with one copy, so two more are built on demand; all three end up free
        // after RecycleAll.
        for (int i = 0; i < 3; i++) PoolManager.Spawn(prefab, list);
        Assert.Equal(4, list.childCount);
        Assert.Equal(3, PoolManager.RecycleAll(list));
        Assert.Equal(1, list.childCount);
        Assert.Same(own.transform, list.GetChild(0));
        Assert.Equal(3, PoolManager.GetPool(prefab)!.FreeCount);
    }

    [Fact]
    public void Pools_belong_to_their_game()
    {
        var prefab = CellPrefab();
        // The first game is disposed before the second starts, so the same prefab must find no
        // pool there.
        using (var first = new HeadlessHost()) PoolManager.CreatePool(prefab, 2);
        using var second = new HeadlessHost();
        Assert.Null(PoolManager.GetPool(prefab));
    }
}

internal static class GameObjectTestExtensions
{
    public static bool activeSelf(this GameObject go) => go.ActiveSelf;
}
