using System.Diagnostics;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Core;

/// <summary>What an event may carry: nothing, a value or record of one type, or a type owned higher up.</summary>
public sealed class Payload
{
    public static readonly Payload None = new(null, null);

    /// <summary>The type handlers read; null when the event carries nothing.</summary>
    public Type? Type { get; }

    /// <summary>
    /// The name of a type that belongs to a subsystem above the bus (a pen, an order, a land parcel):
    /// the table cannot import it, so a post is checked against the name of the payload's class.
    /// </summary>
    public string? TypeName { get; }

    private Payload(Type? type, string? typeName) { Type = type; TypeName = typeName; }

    public static Payload Of<T>() => new(typeof(T), null);
    public static Payload Named(string typeName) => new(null, typeName);

    /// <summary>Whether a post may carry <paramref name="value"/>. A record may be left out (null); a value may not.</summary>
    public bool Accepts(object? value)
    {
        if (Type is null && TypeName is null) return value is null;
        if (value is null) return Type is null || !Type.IsValueType;
        if (Type is not null) return Type.IsInstanceOfType(value);
        for (var t = value.GetType(); t is not null; t = t.BaseType)
            if (t.Name == TypeName) return true;
        return false;
    }

    public override string ToString() => Type?.Name ?? TypeName ?? "nothing";
}

/// <summary>
/// The payload of every event, beside <see cref="EventID"/>: posters send that type and handlers may cast
/// to it. Developer builds and the tests check every post against this table, so a wrong payload fails
/// where it is sent instead of being dropped by a handler's cast.
/// </summary>
public static class EventPayloads
{
    private static readonly Dictionary<EventID, Payload> table = new()
    {
        [EventID.OnLevelUp] = Payload.None,
        [EventID.OnGameLost] = Payload.None,
        [EventID.OnGameWin] = Payload.None,
        [EventID.OnLoadUiPeople] = Payload.None,
        [EventID.OnDestroyObjFly] = Payload.Of<MessageFx>(),
        [EventID.OnSellProduct] = Payload.Of<ProductData>(),
        [EventID.OnHarvestProductFactory] = Payload.Of<MessagerHarvest>(),
        [EventID.OnLevelUpFactory] = Payload.None,
        [EventID.OnMakingProduct] = Payload.Named("ProductMakeStacks"),
        [EventID.OnShowInfo] = Payload.Of<MessagerInfo>(),
        [EventID.OnUpdateTimeAnimal] = Payload.Of<MessagerAnimal>(),
        [EventID.OnAnimailUIClick] = Payload.Of<MessagerAnimal>(),
        [EventID.OnLevelUpCage] = Payload.Named("CageHanlde"),
        [EventID.OnHideUiInfo] = Payload.None,
        [EventID.OnBeginMoveObject] = Payload.Of<MessagerMove>(),
        [EventID.OnShowInfoProduct] = Payload.Of<MessagerDragItem>(),
        [EventID.OnSpawCar] = Payload.None,
        [EventID.OnHidePopupLevelUp] = Payload.None,
        [EventID.OnUpdatePeopleo] = Payload.None,
        [EventID.OnCompliteMission] = Payload.None,
        [EventID.OnFxMiniGame] = Payload.Of<MessagerFxMiniGame>(),
        [EventID.OnShowUIMove] = Payload.Of<MessagerMove>(),
        [EventID.OnDragItem] = Payload.Of<MessagerDragItem>(),
        [EventID.OnSendTimeFactory] = Payload.Of<MessageFactory>(),
        [EventID.OnLockCamera] = Payload.Of<bool>(),
        [EventID.OnZoomCamera] = Payload.Of<bool>(),
        [EventID.OnUpgradeComplite] = Payload.None,
        [EventID.OnShowUiUpMove] = Payload.Of<MessagerUpMove>(),
        [EventID.OnCompliteUpMove] = Payload.Of<MessagerUpMove>(),
        [EventID.OnShowUiCountDown] = Payload.Of<MessageObject>(),
        [EventID.OnDestroyObjFollow] = Payload.None,
        [EventID.OnDestroyUiCoutDown] = Payload.None,
        [EventID.OnTabStoreClick] = Payload.Of<TabName>(),
        [EventID.OnItemShopClick] = Payload.Of<ShopData>(),
        [EventID.OnCameraView] = Payload.Of<Vector3>(),
        [EventID.OnDrawMaps] = Payload.Named("TypeDecor"),
        [EventID.OnDrawCancel] = Payload.None,
        [EventID.OnDrawDone] = Payload.None,
        [EventID.OnTabShopDecorClick] = Payload.Of<TypeTabShopDecor>(),
        [EventID.OnRewardItemGift] = Payload.Of<int>(),
        [EventID.OnUpdateTimeSendOrder] = Payload.Of<float>(),
        [EventID.OnShowInGift] = Payload.Named("ItemGift"),
        [EventID.OnReloadPopupSouceNotEnought] = Payload.Of<string>(),
        [EventID.OnCheckCompliteOrder] = Payload.None,
        [EventID.OnFxCompliteBuilding] = Payload.Of<MessageFx>(),
        [EventID.OnCompliteTutorial] = Payload.None,
        [EventID.OnFxCompliteObj] = Payload.Of<Vector3>(),
        [EventID.OnInstanceNewObj] = Payload.Of<bool>(),
        [EventID.OnOkMove] = Payload.None,
        [EventID.OnRotateMove] = Payload.None,
        [EventID.OnCancelMove] = Payload.None,
        [EventID.OnClickObject] = Payload.Of<MessageObject>(),
        [EventID.OnShowUiUpgrade] = Payload.None,
        [EventID.OnHideToggleSuggestion] = Payload.None,
        [EventID.OnShowExit] = Payload.None,
        [EventID.OnTabShopClick] = Payload.Of<TypeTabShop>(),
        [EventID.OnButtonClick] = Payload.Of<TypeButton>(),
        [EventID.OnShowUIMain] = Payload.Of<MessagerUIMain>(),
        [EventID.OnUpgradeBranComplite] = Payload.None,
        // The achievement kind whose counter moved ("harvest", "coins"...).
        [EventID.OnUpdateAchie] = Payload.Of<string>(),
        [EventID.OnItemOrderClick] = Payload.Named("ItemOrder"),
        [EventID.OnSendOrder] = Payload.Named("OrderData"),
        [EventID.OnDeleteOrder] = Payload.Named("OrderData"),
        [EventID.OnResetOrderUI] = Payload.Named("OrderData"),
        [EventID.OnUpdateProgress] = Payload.Of<MessagerCountDown>(),
        [EventID.OnSpeedUp] = Payload.Of<MessagerCountDown>(),
        [EventID.OnExpandMap] = Payload.Of<int>(),
        [EventID.OnNotEnought] = Payload.Of<MessagerUiNotEnought>(),
        [EventID.OnShowVideoReward] = Payload.None,
        [EventID.OnItemStoreClick] = Payload.Of<MessagerItemStore>(),
        [EventID.OnUnLockMap] = Payload.Named("MapLockController"),
        [EventID.OnSpeedUpDeledeOrder] = Payload.Named("ItemOrder"),
        [EventID.OnFxPutIn] = Payload.Of<MessageFx>(),
        [EventID.OnCompleteLoadMain] = Payload.None,
        [EventID.OnUpdateExp] = Payload.None,
        [EventID.OnFxMaterial] = Payload.Of<MessageFx>(),
        [EventID.OnFxStagesCrops] = Payload.Of<MessageFx>(),
        [EventID.OnShowMinigameInFarm] = Payload.Of<bool>(),
        [EventID.OnFxPutOder] = Payload.Of<Vector3>(),
        [EventID.OnFxPutObject] = Payload.Of<Vector3>(),
        [EventID.OnViewCamTutorial] = Payload.None,
        [EventID.OnLoadTutorial] = Payload.None,
        [EventID.OnCompleteKeyHandle] = Payload.Of<MessagerKeyHandle>(),
        [EventID.OnConfinement] = Payload.None,
        [EventID.OnCompleteRotate] = Payload.None,
        [EventID.OnContiniueMove] = Payload.None,
    };

    /// <summary>
    /// Ids that nothing posts or hears. They stay declared: the bus keys its tables by number and the
    /// numbering must not shift, and old features may return to them. Posting one is a mistake.
    /// </summary>
    public static readonly IReadOnlySet<EventID> Unused = new HashSet<EventID>
    {
        EventID.None,
        EventID.OnFSMStateEnter,
        EventID.OnFSMStateUpdate,
        EventID.OnFSMStateExit,
        EventID.OnAnimatorTrigger,
        EventID.OnAttack,
        EventID.OnDeath,
        EventID.OnInit,
        EventID.OnDamage,
        EventID.OnShowUILand,
        EventID.OnHideUILand,
        EventID.OnShowUICage,
        EventID.OnHideUICage,
        EventID.OnSendTimeLand,
        EventID.OnSendTimeCage,
        EventID.OnSendTimeTree,
        EventID.OnShowUIFactory,
        EventID.OnAddProductFactory,
        EventID.OnShowUIShopAnimal,
        EventID.OnThuHoachFactory,
        EventID.OnThaTayFactory,
        EventID.OnAddProductFactoryUi,
        EventID.OnShowHandTutorial,
        EventID.OnShowFxDestroy,
        EventID.OnClickButtonTab,
        EventID.OnLoadToggleSuggestion,
        EventID.OnShowShop,
        EventID.OnCountDownComplete,
        EventID.OnShowRequirements,
        EventID.OnUpdateBonus,
        EventID.OnAddProduct,
        EventID.OnUnlockSlotMarket,
        EventID.OnAddProductMarket,
        EventID.OnLoadProductSale,
        EventID.OnSpeedUpMarket,
        EventID.OnCountDownTimeMarket,
        EventID.OnClaimCoinMarket,
        EventID.OnStartSale,
        EventID.OnCompliteSale,
        EventID.OnItemOrderHarborClick,
        EventID.OnViewLocationHarbor,
        EventID.OnResetOrderHarbor,
        EventID.OnSpeedUpHarbor,
        EventID.OnShipStar,
        EventID.OnSpeedUpDeledeHarbor,
        EventID.OnShipBack,
        EventID.OnStartCountDownHarbor,
        EventID.OnUpdateTimeHarbor,
        EventID.OnExploitGoldMine,
        EventID.OnHarvestGoldMine,
        EventID.OnViewLocationHome,
        EventID.OnUpdateTimeOrder,
        EventID.OnFxUi,
        EventID.OnFxFloorHouse,
        EventID.OnUpdateProgressG3,
        EventID.OnMG3Replay,
        EventID.OnMG3Home,
        EventID.OnStopHandle,
        EventID.OnMouseDownHandle,
        EventID.OnCompleteConfinement,
    };

    /// <summary>The payload of an event in use; null for an unused id.</summary>
    public static Payload? Of(EventID id) => table.GetValueOrDefault(id);

    public static IEnumerable<EventID> InUse => table.Keys;

    /// <summary>Throws when a post carries what its event does not; developer builds and tests only.</summary>
    [Conditional("DEBUG")]
    public static void Check(int eventID, object? value)
    {
        var id = (EventID)eventID;
        if (Unused.Contains(id)) throw new ArgumentException($"{id} ({eventID}) is declared unused: to post it, give it its payload in EventPayloads");
        // An id outside the enumeration is a test's or a tool's private channel; it has no contract.
        if (table.GetValueOrDefault(id) is not { } payload) return;
        if (!payload.Accepts(value))
            throw new ArgumentException($"{id} carries {payload}, not {(value is null ? "nothing" : value.GetType().Name)}");
    }
}
