using System.Collections;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Storage;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;

namespace Farm.Game.Production.Outdoors;

/// <summary>
/// Rubbish and dead trees that stand on the farm from the start. A heap of garbage goes with one tap for a
/// little experience; an old tree comes down in <see cref="GameConfig.NumHarvestOldTree"/> cuts, each a piece
/// of wood for the barn. What is cleared stays cleared, and its ground can be built on. The tap's closer look
/// ends on its own once the cut has landed, so the camera never stays zoomed in.
/// </summary>
public sealed class Clearing : MonoBehaviour, IHoverTip
{
    public const string CutsKey = "ClearingCuts";
    public const string WoodName = "Wood";

    public TypeObject kind = TypeObject.Garbage;
    /// <summary>The picture that shakes at a cut and fades when the last one is made.</summary>
    public SpriteRenderer? body;

    /// <summary>Seconds from a tap to the camera's return: long enough to see the cut land.</summary>
    public const float LookSeconds = 0.9f;

    private bool busy;

    private static GameConfig Config => DataManager.GameConfig ?? new GameConfig();

    public static int Cuts(int id) => PlayerPrefs.GetInt(CutsKey + id, 0);

    /// <summary>Taps it takes: one for garbage, the tuning's number of harvests for an old tree.</summary>
    public static int CutsNeeded(TypeObject kind) => kind == TypeObject.OldTree ? Math.Max(1, Config.NumHarvestOldTree) : 1;

    /// <summary>Cleared in an earlier run: the scene leaves it out, and its cells stay free.</summary>
    public static bool IsCleared(TypeObject kind, int id) => Cuts(id) >= CutsNeeded(kind);

    private int Id => GetComponent<Building>()?.idBuilding ?? 0;

    public int CutsLeft => Math.Max(0, CutsNeeded(kind) - Cuts(Id));

    public const string GarbageState = "Click to clear it away", OldTreeState = "Click to cut it for wood";

    public bool GetTip(ref HoverTip tip)
    {
        if (busy) return false;
        tip.title = kind == TypeObject.OldTree ? "Old Tree" : "Garbage";
        tip.titleIsKey = true;
        tip.state = kind == TypeObject.OldTree ? OldTreeState : GarbageState;
        return true;
    }

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners().On(EventID.OnClickObject, OnClickObjectHandle);

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    private void OnClickObjectHandle(object? param)
    {
        if (param is not MessageObject msg || msg.type != kind || msg.name != gameObject.name) return;
        if (TutorialGate.IsRunning) return;
        Cut();
    }

    /// <summary>One cut: the wood (or, for garbage, the experience) and, at the last, the clearing itself.</summary>
    public bool Cut()
    {
        if (busy || CutsLeft <= 0) return false;
        var at = transform.position + new Vector3(0, 1f, 0);
        if (kind == TypeObject.OldTree)
        {
            var wood = DataManager.ProductAsset?.GetProductByName(WoodName);
            if (StorageAsset.Instance is { } store && store.IsFull(wood?.cropYields ?? 1))
            {
                WorldServices.Toast("The warehouse is full!");
                StartCoroutine(EndLook());
                return false;
            }
            if (wood is not null) this.PostEvent(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Collect, data = wood, pos = at });
            WorldServices.PlaySound("saw-cut-wood");
        }
        else WorldServices.PlaySound("pop");
        WorldServices.AddExp(Math.Max(1, Config.expGarbage), at);
        int id = Id;
        PlayerPrefs.SetInt(CutsKey + id, Cuts(id) + 1);
        WorldServices.LogEvent("Clear_" + kind, new Dictionary<string, object> { ["level"] = PlayerPrefSave.Level, ["cut"] = Cuts(id) });
        busy = true;
        if (CutsLeft > 0)
        {
            StartCoroutine(Shake());
            StartCoroutine(EndLook());
        }
        else StartCoroutine(Vanish());
        return true;
    }

    private IEnumerator Shake()
    {
        if (body is not null)
        {
            var t = body.transform;
            t.DOKill();
            t.DOShakePosition(0.35f, new Vector3(0.12f, 0.04f, 0), 14).SetTarget(t);
        }
        yield return new WaitForSeconds(0.4f);
        busy = false;
    }

    private IEnumerator Vanish()
    {
        if (body is not null)
        {
            var t = body.transform;
            t.DOKill();
            t.DOScale(new Vector3(t.localScale.x * 0.2f, t.localScale.y * 0.2f, 1), 0.45f).SetEase(Ease.InBack).SetTarget(t);
            body.DOFade(0f, 0.45f).SetTarget(body);
        }
        yield return new WaitForSeconds(0.5f);
        // The ground it stood on is the player's to build on now.
        if (GetComponent<Building>() is { } b) GridBuildingSystem.instance?.DeleteArea(b.area);
        busy = false;
        EventDispatcher.Instance?.PostEvent(EventID.OnZoomCamera, false);
        gameObject.SetActive(false);
    }

    private IEnumerator EndLook()
    {
        yield return new WaitForSeconds(LookSeconds);
        EventDispatcher.Instance?.PostEvent(EventID.OnZoomCamera, false);
    }
}
