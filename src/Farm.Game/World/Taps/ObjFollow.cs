using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.World.Taps;

/// <summary>
/// The icon under the pointer while a seed, a feed or a product is dragged from a popup onto the farm. It is a
/// kinematic trigger body moved by code, so the fields, pens and factories it passes over get their trigger
/// enter and exit calls and read <see cref="type"/> and <see cref="productData"/>.
/// </summary>
public class ObjFollow : MonoBehaviour
{
    /// <summary>Farm objects ignore it in pointer picking (it is always under the pointer).</summary>
    public const int IgnorePointerLayer = 2;

    public bool isTrigger;
    public SpriteRenderer? spIcon;
    public ProductData? productData;
    public TypeFollow type;
    public GameObject? canvasInfo;
    public Canvas? canvas;
    public Text? txtName;
    public Text? txtTime;
    public Text? txtCount;
    public Transform? conten;
    public GameObject? itemNeed;
    public Transform? tfBgr;
    public float widthChild;
    public bool tempActive;

    private bool released;
    private KeyCode heldKey;

    /// <summary>Builds the follower the effect layer pools: sprite on the effect layer, trigger circle, kinematic body.</summary>
    public static ObjFollow Create(Transform? parent)
    {
        var go = new GameObject("ObjFollow", parent) { layer = IgnorePointerLayer };
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 0.3f;
        circle.isTrigger = true;
        var icon = new GameObject("Icon", go.transform);
        var sr = icon.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Top";
        icon.transform.localPosition = new Vector3(0, 0.35f, 0);
        var f = go.AddComponent<ObjFollow>();
        f.spIcon = sr;
        return f;
    }

    public void FillData(MessagerDragItem msg)
    {
        released = false;
        heldKey = msg.heldKey;
        isTrigger = false;
        type = msg.typeFollow;
        this.PostEvent(EventID.OnLockCamera, true);
        canvasInfo?.SetActive(false);
        if (msg.productData is not null)
        {
            productData = msg.productData;
            if (spIcon is not null) spIcon.sprite = msg.productData.icon;
        }
        else
        {
            productData = null;
            if (spIcon is not null) spIcon.sprite = msg.spIcon;
        }
        transform.position = new Vector3(msg.pos.x, msg.pos.y, 0);
        if (spIcon is not null)
        {
            spIcon.transform.localScale = new Vector3(0.6f, 0.6f, 1);
            spIcon.transform.DOScale(new Vector3(1, 1, 1), 0.15f).SetEase(Ease.OutBack);
        }
    }

    protected override void Update()
    {
        if (released) return;
        var cam = Farm.Engine.Camera.main;
        if (cam is not null)
        {
            var p = cam.ScreenToWorldPoint(EngineContext.Current.Input.mousePosition);
            transform.position = new Vector3(p.x, p.y, 0);
        }
        if (!Input.GetMouseButton(0) && (heldKey == KeyCode.None || !Input.GetKey(heldKey))) Release();
    }

    /// <summary>Ends the drag here, as a release would (a field that refuses the seed ends it).</summary>
    public void End()
    {
        if (!released) Release();
    }

    private void Release()
    {
        released = true;
        this.PostEvent(EventID.OnLockCamera, false);
        this.PostEvent(EventID.OnDestroyObjFollow);
        if (TutorialGate.IsRunning)
        {
            if (PlayerPrefSave.stepTutorial == 0)
            {
                if (PlayerPrefSave.stepTutorialCurrent == 5 && Util.CountPlanting <= 5)
                {
                    PlayerPrefSave.stepTutorialCurrent = 3;
                    this.PostEvent(EventID.OnLoadTutorial);
                }
                else if (PlayerPrefSave.stepTutorialCurrent == 2 && Util.CountHarvest <= 5)
                {
                    PlayerPrefSave.stepTutorialCurrent = 0;
                    this.PostEvent(EventID.OnLoadTutorial);
                }
            }
            this.PostEvent(EventID.OnLoadTutorial);
        }
        if (PoolManager.IsSpawned(gameObject)) PoolManager.Recycle(gameObject);
        else Destroy(gameObject);
    }
}
