using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Grid;

namespace Farm.Game.World.Taps;

/// <summary>
/// Turns a tap on a farm object without a controller of its own (silo, barn, main house, market, order board,
/// land parcels, harbor, gold mine...) into one <see cref="EventID.OnClickObject"/>; the popup router decides
/// what opens. A press held or dragged past the limits is a camera drag or a long press, not a tap.
/// </summary>
public class MouseDownObject : MonoBehaviour, IHoverTip
{
    public TypeObject typeObject;
    public bool highlightWhenClick;
    public SpriteRenderer? spr;
    public bool sacleWhenClick;
    public Transform? childScale;
    public Vector2 vtScale = new(0.85f, 0.85f);
    public float scaleTime = 0.3f;
    /// <summary>An effect object switched on at each tap.</summary>
    public GameObject? particle;
    public Transform? obj;
    public float mouseTime;
    public Vector3 vitricu;

    private TapGesture gesture;

    protected override void Start()
    {
        obj = childScale ?? transform;
        particle?.SetActive(false);
    }

    protected override void OnMouseDown()
    {
        if (!gesture.Press()) return;
        mouseTime = gesture.time;
        vitricu = gesture.world;
    }

    protected override void OnMouseUp()
    {
        var (distance, seconds) = TapGesture.LimitsOf(typeObject);
        if (!gesture.Release(distance, seconds)) return;
        Tap();
    }

    /// <summary>What a recognised tap does; public so scripted play and tools can tap without a pointer.</summary>
    public void Tap()
    {
        WorldServices.PlaySound("tap");
        if (BootFacts.IsShowUiMove) return;
        if (TutorialGate.IsRunning && name.Contains("Order", StringComparison.Ordinal)
            && !(PlayerPrefSave.stepTutorial == 2 && PlayerPrefSave.stepTutorialCurrent == 0)) return;

        obj ??= childScale ?? transform;
        if (sacleWhenClick) Bounce(obj);
        if (highlightWhenClick && spr is not null) Flash(spr);
        if (particle is not null)
        {
            particle.SetActive(false);
            particle.SetActive(true);
        }

        var pos = transform.position + new Vector3(0, 1.5f, 0);
        if (GetComponent<IMapLockTapSource>() is { } parcel)
        {
            var parcelBehaviour = parcel as MonoBehaviour;
            parcel.CheckMapRequiment(
                () => this.PostEvent(EventID.OnClickObject, new MessageObject
                {
                    type = typeObject,
                    name = parcel.TimerKeyId,
                    pos = pos,
                    timeCount = parcel.TimeRemaining,
                    timeBase = DataManager.GameConfig?.timeUnlockMap ?? 0,
                    nameShow = WorldServices.GetName("Map land"),
                    mapLock = parcelBehaviour,
                }),
                () =>
                {
                    Debug.Log("=> unlokc map fail");
                    WorldServices.Toast("Please open the previous map!", 2f);
                });
        }
        else
        {
            this.PostEvent(EventID.OnClickObject, new MessageObject { type = typeObject, name = name, pos = pos });
        }
        Util.objClick = gameObject;
    }

    /// <summary>The name and the one line a player wants of each kind of farm building that has no controller.</summary>
    public static (string name, string state) TipOf(TypeObject kind) => kind switch
    {
        TypeObject.Storage => ("Barn", "Keeps your goods: click to open"),
        TypeObject.Silo => ("Silo", "Keeps your goods: click to open"),
        TypeObject.MainHouse => ("Main House", "Your achievements"),
        TypeObject.Market => ("Market", "Opens at a later level"),
        TypeObject.Orders => ("Order board", "Orders to fill for coins"),
        TypeObject.Harbor => ("Harbor", "Opens at a later level"),
        _ => ("", ""),
    };

    public bool GetTip(ref HoverTip tip)
    {
        // A parcel shows its own price tag; the name plate speaks for itself; the mine and what is to be
        // cleared answer from their own controllers.
        if (typeObject == TypeObject.MapLock || !enabled) return false;
        var (title, state) = TipOf(typeObject);
        if (title.Length == 0) return false;
        tip.title = title;
        tip.titleIsKey = true;
        tip.state = state;
        return true;
    }

    private void Bounce(Transform target)
    {
        target.DOKill();
        target.localScale = new Vector3(1, 1, target.localScale.z);
        var seq = Tween.Sequence();
        seq.Append(target.DOScale(new Vector3(vtScale.x, vtScale.y, 1), scaleTime * 0.5f));
        seq.AppendInterval(0.1f);
        seq.Append(target.DOScale(new Vector3(1, 1, 1), scaleTime));
        seq.SetTarget(target);
    }

    private static void Flash(SpriteRenderer sprite)
    {
        sprite.DOKill();
        var seq = Tween.Sequence();
        seq.Append(sprite.DOColor(new Color(1, 1, 1, 1), 0.2f));
        seq.AppendInterval(0.1f);
        seq.Append(sprite.DOColor(new Color(1, 1, 1, 0), 0.15f));
        seq.SetTarget(sprite);
    }
}
