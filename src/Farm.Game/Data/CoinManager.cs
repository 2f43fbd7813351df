/*
 * Changes the player's counters in the preference store and keeps the coin and diamond labels in
 * step. The static Add methods write the store first and then ask the scene's instance, if there
 * is one, to show the result, so a change counts even without a manager. A coin or diamond gain
 * with a source position posts an effect request whose onDone leads to Arrive, which updates the
 * labels and pulses the icon; other coin and diamond changes set the label directly. Entering Idle
 * also refreshes both labels from the store.
 */
using System.Collections;
using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.Data;

/// <summary>
/// The one way coins, diamonds, experience and population change. The stored value changes at once; a
/// gain shown at a place on screen flies its icons to the counter and the label follows on arrival.
/// </summary>
public class CoinManager : MonoBehaviour
{
    private static readonly StaticSlot<CoinManager> instanceSlot = new();
    /// <summary>
    /// Held apart from the instance, so the installed player stays in place when a manager is
    /// destroyed and another takes over.
    /// </summary>
    private static readonly StaticSlot<Action<string>> soundSlot = new();

    public static CoinManager? instance => instanceSlot.Value;

    /// <summary>Plays a sound effect by name; the audio layer installs it.</summary>
    public static Action<string>? PlaySound { get => soundSlot.Value; set => soundSlot.Value = value; }

    public Transform? iconScaleCoin;
    public Transform? iconScaleGem;
    public Text? txtCoin;
    public Text? txtGem;
    public Transform? defaultTarget;
    public Transform? targetCoin;
    public Transform? targetDiamond;
    public Transform? targetExp;
    /// <summary>The picture of the flying icons.</summary>
    public Sprite? spriteCoin;
    public Sprite? spriteGem;

    /// <summary>
    /// These properties read and write the store directly, with no copy kept here. Assigning one
    /// leaves the label as it was; the Add methods take care of that.
    /// </summary>
    public static int totalCoin { get => PlayerPrefSave.Coin; set => PlayerPrefSave.Coin = value; }
    public static int totalDiamond { get => PlayerPrefSave.Diamond; set => PlayerPrefSave.Diamond = value; }
    public static int totalExp { get => PlayerPrefSave.ExpLevel; set => PlayerPrefSave.ExpLevel = value; }
    public static int totalPeople { get => PlayerPrefSave.People; set => PlayerPrefSave.People = value; }
    public static int totalPeopleMax { get => PlayerPrefSave.MaxPeople; set => PlayerPrefSave.MaxPeople = value; }
    public static int TotalBuildingPeopleMax { get => PlayerPrefSave.BuildMaxPeople; set => PlayerPrefSave.BuildMaxPeople = value; }

    public static Transform? IconCoin => instance?.iconScaleCoin;
    public static Transform? IconGem => instance?.iconScaleGem;

    protected override void Awake()
    {
        instanceSlot.Value = this;
        GameStateManager.OnStateChanged += OnStateChanged;
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep calling the destroyed component.
        GameStateManager.OnStateChanged -= OnStateChanged;
        // Clears the slot only if no later manager has taken it.
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    private void OnStateChanged(GameState current, GameState last, object? data)
    {
        // Brings the labels level with changes stored while no manager was there to show them.
        if (current == GameState.Idle) RefreshLabels();
    }

    public void RefreshLabels()
    {
        if (txtCoin is not null) txtCoin.text = Util.Convert((double)totalCoin);
        if (txtGem is not null) txtGem.text = Util.Convert((double)totalDiamond);
    }

    /// <summary>Adds (or, negative, spends) coins. The sum is taken in 64 bits and capped, so it never wraps.</summary>
    public static void AddCoin(int numb, Transform? fromTrans = null, Transform? toTrans = null, string? ads = null)
    {
        // The cast must sit on the operand: 2147483647 + 1 computed as int would wrap to a
        // negative number before any cap could apply.
        totalCoin = PlayerPrefSave.ClampCounter((long)totalCoin + numb);
        instance?.Show(MoneyType.Gold, numb, fromTrans);
    }

    public static void AddDiamond(int numb, Transform? fromTrans = null, Transform? toTrans = null, string? ads = null)
    {
        totalDiamond = PlayerPrefSave.ClampCounter((long)totalDiamond + numb);
        instance?.Show(MoneyType.Gem, numb, fromTrans);
    }

    public static void AddExp(int numb)
    {
        totalExp = PlayerPrefSave.ClampCounter((long)totalExp + numb);
        // Posted after the store is written, so handlers that read totalExp see the new value.
        EventDispatcher.Instance?.PostEvent(EventID.OnUpdateExp);
    }

    /// <summary>
    /// The population counters change silently, with no event and no label; readers see the new
    /// value when they next ask.
    /// </summary>
    public static void AddPeople(int numb) => totalPeople = PlayerPrefSave.ClampCounter((long)totalPeople + numb);
    public static void AddPeopleMax(int numb) => totalPeopleMax = PlayerPrefSave.ClampCounter((long)totalPeopleMax + numb);
    public static void AddPeopleBuilding(int numb) => TotalBuildingPeopleMax = PlayerPrefSave.ClampCounter((long)TotalBuildingPeopleMax + numb);
    /// <summary>
    /// Takes the amount to remove as a positive number: 5 lowers the maximum by 5.
    /// </summary>
    public static void RePeopleBuilding(int numb) => TotalBuildingPeopleMax = PlayerPrefSave.ClampCounter((long)TotalBuildingPeopleMax - numb);

    /// <summary>
    /// Gives 0 while no game configuration is available.
    /// </summary>
    public static int CoinByAds => DataManager.GameConfig?.coinByAds ?? 0;

    /// <summary>
    /// The size applies to the plus sign alone; the number keeps the label's own font size.
    /// </summary>
    public static string CoinByAdsFormat(int fontSize) => "<size=" + fontSize + ">+</size>" + CoinByAds;

    private void Show(MoneyType type, int numb, Transform? fromTrans)
    {
        var label = type == MoneyType.Gold ? txtCoin : txtGem;
        // Spending, a zero change, or a gain without a source has nothing to fly, so the label
        // jumps to the stored total.
        if (fromTrans is null || numb <= 0)
        {
            if (label is not null) label.text = Util.Convert((double)(type == MoneyType.Gold ? totalCoin : totalDiamond));
            return;
        }
        // The label deliberately stays behind here. With 100 coins and a gain of 50 the store
        // already holds 150, while the label reads 100 until onDone runs or something else
        // refreshes it.
        EventDispatcher.Instance?.PostEvent(EventID.OnFxPutIn, new MessageFx
        {
            typePut = type == MoneyType.Gold ? TypePut.Coin : TypePut.Gem,
            spIcon = type == MoneyType.Gold ? spriteCoin : spriteGem,
            pos = fromTrans.position,
            cropYields = numb,
            onDone = () => Arrive(type),
        });
    }

    private void Arrive(MoneyType type)
    {
        // The icons land later, and the manager may have been destroyed in the meantime.
        if (destroyed) return;
        // Reads the totals afresh instead of adding the gain. If 50 and 30 are in flight on top of
        // 100, the first arrival already shows 180.
        RefreshLabels();
        var icon = type == MoneyType.Gold ? iconScaleCoin : iconScaleGem;
        // In Unity's model an inactive component cannot run coroutines, so the pulse is skipped
        // while the label is still updated.
        if (icon is not null && isActiveAndEnabled) StartCoroutine(Pulse(icon));
        if (type == MoneyType.Gold) PlaySound?.Invoke("sfxClickRewardVideo");
    }

    // The counter icon dips to 0.9 over 0.2 s and springs back over 0.1 s, on UI time.
    private static IEnumerator Pulse(Transform icon)
    {
        // Starts from full size, in case an earlier pulse left the icon part-way.
        icon.localScale = new Vector3(1, 1, 1);
        // Unscaled time keeps the pulse moving when the game's time scale is zero.
        for (float t = 0; t < 0.2f; t += Time.unscaledDeltaTime)
        {
            // Halfway, at t = 0.1, the scale is 0.95.
            float s = 1 - 0.1f * (t / 0.2f);
            icon.localScale = new Vector3(s, s, 1);
            yield return null;
        }
        for (float t = 0; t < 0.1f; t += Time.unscaledDeltaTime)
        {
            // Picks up at 0.9, where the dip ends; at t = 0.05 the scale is 0.95 again.
            float s = 0.9f + 0.1f * (t / 0.1f);
            icon.localScale = new Vector3(s, s, 1);
            yield return null;
        }
        // The loop ends before drawing its final value, so full size is set exactly here.
        icon.localScale = new Vector3(1, 1, 1);
    }
}
