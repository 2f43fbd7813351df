using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.World.Effects;

/// <summary>
/// A reward icon that flies from the farm to its HUD counter along a quadratic Bézier curve, waiting a second
/// and then speeding up. It flies in the effect canvas (screen space, over the HUD), so it lands on the counter
/// itself; the curve is recomputed every frame because the counter, or a world target, may move. Speeds and
/// distances are world units turned into pixels at the camera's current zoom, so the flight feels the same at
/// any zoom. The reward is owed from take-off (<see cref="PendingCredits"/>) and credited in the landing frame.
/// </summary>
public class ItemFly : MonoBehaviour
{
    public int indexArrayExp;
    public float speed;
    public bool isRun;
    public Transform? pointerDepot;
    /// <summary>Screen point to fly to when there is no counter to aim at.</summary>
    public Vector2 fallbackTarget;
    public int numberPointsItem = 20;
    public int numberItem;
    public Image? ItemImage;
    public Text? NumberItemText;
    public RectTransform? objItem;
    /// <summary>Control points beside the start, in world units (left and right of the path).</summary>
    public Vector2 pointerLeft = new(-2.5f, 2f);
    public Vector2 pointerRight = new(2.5f, 2f);
    public Vector3[] positionItem = Array.Empty<Vector3>();
    /// <summary>Optional; its float "show" picks a random point of the icon's idle wobble, so icons in a burst differ.</summary>
    public Animator? animItem;
    public MessageFx? msg;
    public Vector2 pointer;
    public PendingCredit? credit;

    private Vector3 start;
    private float waited;
    private float accelClock;
    private bool landed;
    /// <summary>Switched off mid-flight and credited then; if it is switched on again it must not land and credit twice.</summary>
    private bool creditedEarly;

    public bool Landed => landed;

    public static ItemFly Create(Transform? parent)
    {
        var go = new GameObject("ItemFly", parent, isUi: true);
        var fly = go.AddComponent<ItemFly>();
        var item = new GameObject("Item", go.transform, isUi: true);
        fly.objItem = (RectTransform)item.transform;
        fly.objItem.sizeDelta = new Vector2(84, 84);
        var img = new GameObject("Icon", item.transform, isUi: true).AddComponent<Image>();
        img.raycastTarget = false;
        img.preserveAspect = true;
        img.rectTransform.sizeDelta = new Vector2(84, 84);
        fly.ItemImage = img;
        var txt = new GameObject("Count", item.transform, isUi: true).AddComponent<Text>();
        txt.raycastTarget = false;
        txt.font = Text.TitleFont;
        txt.fontSize = 34;
        txt.alignment = TextAnchor.MiddleLeft;
        txt.horizontalOverflow = HorizontalWrapMode.Overflow;
        txt.color = Color.white;
        txt.rectTransform.sizeDelta = new Vector2(160, 50);
        txt.rectTransform.anchoredPosition = new Vector2(100, -10);
        fly.NumberItemText = txt;
        return fly;
    }

    /// <param name="pos">the counter to fly to (a HUD element, or a world object)</param>
    /// <param name="derection">true curves by the left control point</param>
    public void FillData(Transform? pos, bool derection, MessageFx message)
    {
        msg = message;
        landed = false;
        creditedEarly = false;
        animItem?.SetFloat("show", (float)FxBurst.Rng.NextDouble());
        isRun = false;
        speed = 0;
        waited = 0;
        accelClock = 0;
        indexArrayExp = 0;
        pointer = derection ? pointerLeft : pointerRight;
        Sprite? icon;
        if (message.data is not null)
        {
            numberItem = message.data.cropYields;
            icon = message.data.icon;
        }
        else
        {
            numberItem = message.cropYields;
            icon = message.spIcon;
        }
        if (ItemImage is not null) ItemImage.sprite = icon;
        if (NumberItemText is not null) NumberItemText.text = "+" + Util.Convert((double)numberItem);
        pointerDepot = pos;
        positionItem = new Vector3[Math.Max(1, numberPointsItem)];
        if (objItem is not null)
        {
            objItem.localPosition = Vector3.zero;
            objItem.localScale = new Vector3(0.2f, 0.2f, 1);
            objItem.DOScale(new Vector3(1, 1, 1), 0.3f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>Starts the flight from a screen point.</summary>
    public void Launch(Vector2 screenStart)
    {
        start = new Vector3(screenStart.x, screenStart.y, 0);
        transform.position = start;
        ComputeCurve();
    }

    private static float PixelsPerUnit => Farm.Engine.Camera.main?.pixelsPerUnit ?? 100f;

    private Vector2 TargetScreen()
    {
        var t = pointerDepot;
        if (t is null || t.destroyed) return fallbackTarget;
        if (t is RectTransform) return Effects.EffectManager.ScreenPointOf(t);
        var cam = Farm.Engine.Camera.main;
        return cam is null ? fallbackTarget : (Vector2)cam.WorldToScreenPoint(t.position);
    }

    private void ComputeCurve()
    {
        int n = positionItem.Length;
        float ppu = PixelsPerUnit;
        var p0 = start;
        var p1 = start + new Vector3(pointer.x * ppu, pointer.y * ppu, 0);
        var target = TargetScreen();
        var p2 = new Vector3(target.x, target.y, 0);
        for (int k = 1; k <= n; k++)
        {
            float t = k / (float)n, u = 1 - t;
            positionItem[k - 1] = u * u * p0 + 2 * u * t * p1 + t * t * p2;
        }
    }

    protected override void Update()
    {
        if (creditedEarly) { creditedEarly = false; Finish(); return; }
        if (landed || msg is null || objItem is null) return;
        float dt = Time.deltaTime;
        if (!isRun)
        {
            waited += dt;
            if (waited < 1f) return;
            isRun = true;
        }
        accelClock += dt;
        while (accelClock >= 0.1f) { accelClock -= 0.1f; speed += 2f; }

        ComputeCurve();
        float ppu = PixelsPerUnit;
        float near = 0.1f * ppu;
        int last = positionItem.Length - 1;
        float step = speed * ppu * dt;
        // Several curve points may be passed in one frame at high speed.
        for (int guard = 0; guard <= positionItem.Length; guard++)
        {
            var here = objItem.position;
            var point = positionItem[indexArrayExp];
            float d = Vector3.Distance(new Vector3(here.x, here.y, 0), point);
            if (d < near)
            {
                if (indexArrayExp >= last) { Land(); return; }
                indexArrayExp++;
                continue;
            }
            if (step <= 0) return;
            float moveBy = MathF.Min(step, d);
            objItem.position = Vector3.MoveTowards(new Vector3(here.x, here.y, 0), point, moveBy);
            step -= moveBy;
            if (step <= 0) return;
        }
    }

    private void Land()
    {
        landed = true;
        var m = msg!;
        var owed = credit;
        credit = null;
        bool goods = owed?.Kind == CreditKind.Goods;
        // Goods are credited before the barn's counter hears the landing, so it shows the new fill level.
        if (goods) PendingCredits.Settle(owed, apply: true);
        this.PostEvent(EventID.OnDestroyObjFly, m);
        if (m.data is not null) this.PostEvent(EventID.OnCheckCompliteOrder);
        if (m.onDone is { } done)
        {
            try { done(); }
            catch (Exception e) { Debug.LogException(e, this); }
            if (!goods) PendingCredits.Settle(owed, apply: false);
        }
        else if (!goods) PendingCredits.Settle(owed, apply: true);
        Finish();
    }

    private void Finish()
    {
        msg = null;
        if (PoolManager.IsSpawned(gameObject)) PoolManager.Recycle(gameObject);
        else Destroy(gameObject);
    }

    protected override void OnDisable()
    {
        // Taken away before landing (the farm scene unloaded, the game closing): the reward is still owed, so
        // it is credited now rather than at the next start.
        if (credit is not null)
        {
            var owed = credit;
            credit = null;
            PendingCredits.Settle(owed, apply: true);
            creditedEarly = true;
        }
    }
}
