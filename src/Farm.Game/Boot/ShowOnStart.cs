using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.UI.Hud;
using Farm.Game.Core;
using Farm.Game.UI.Routing;

namespace Farm.Game.Boot;

/// <summary>
/// Opens one screen as soon as the farm is up, so a screenshot can be taken of it from the command line
/// (<c>--show settings</c>). Sample content is used where the screen shows a request.
/// </summary>
public sealed class ShowOnStart : MonoBehaviour
{
    public string what = "";
    private bool done;

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners().On(EventID.OnCompleteLoadMain, OnLoaded);

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    private void OnLoaded(object? _)
    {
        if (done) return;
        done = true;
        Invoke(Open, 0.3f);
    }

    private void Open()
    {
        var ui = GameUIManager.Instance;
        switch (what.ToLowerInvariant())
        {
            case "settings": ui?.uiSetting?.Show(); break;
            case "keys":
                ui?.uiSetting?.Show();
                // One popup animates in at a time: the list follows once the settings are up.
                Invoke(() => GameUIManager.Instance?.uiSetting?.keyList?.Show(), 0.6f);
                break;
            case "farmfile": ui?.uiSetting?.Show(); Invoke(() => ui?.uiSaveFile?.ShowFile(), 0.6f); break;
            case "exit": ui?.uiExit?.Show(); break;
            case "info":
                ui?.uIInfo?.Show(new MessagerInfo { typeInfo = TypeInfo.Time, gem = 12 });
                break;
            case "notenough":
                ui?.uiNotEnough?.Show(new MessagerUiNotEnought { popupSource = "upgrade", needDatas = SampleNeeds() });
                break;
            case "advert":
                Farm.Game.Services.AdsManager.ShowVideoAds(null, null);
                break;
            case "levelup": PopupRouter.Show(RoutedPopup.LevelUp); break;
            case "gift": PopupRouter.Show(RoutedPopup.Gift); break;
            case "achievements": PopupRouter.Show(RoutedPopup.Achievement); break;
            case "store":
                SampleStock();
                PopupRouter.Show(RoutedPopup.Store);
                break;
            case "sell":
                SampleStock();
                PopupRouter.Show(RoutedPopup.Store);
                Invoke(OpenSellPanel, 0.4f);
                break;
            case "upgrade":
                SampleStock();
                PopupRouter.Show(RoutedPopup.Upgrade);
                break;
            case "crop": PopupRouter.Show(RoutedPopup.Crop); break;
            case "harvest": PopupRouter.Show(RoutedPopup.Harvest); break;
            case "tabshop": PopupRouter.Show(RoutedPopup.TabShop); break;
            case var shop when shop.StartsWith("shop-", StringComparison.Ordinal):
                // "shop-houses", "shop-decorations"...: a rich player at level 6 with part of the town up, so cards show every state.
                SampleShopPlayer();
                if (Enum.TryParse<TypeTabShop>(shop[5..], true, out var tab)) GameUIManager.Instance?.PostEvent(EventID.OnTabShopClick, tab);
                break;
            case "order":
                SampleBoard();
                PopupRouter.Show(RoutedPopup.Order);
                break;
            case "ordermissing":
                SampleBoard();
                Util.IndexOrder = 1;
                PopupRouter.Show(RoutedPopup.Order);
                break;
            case "balloon":
                if (SampleBoard() is { } first) this.PostEvent(EventID.OnSendOrder, first);
                break;
            case "harbor":
                // A farm that has just reached the harbor's level, with the crops of that level unlocked.
                PlayerPrefSave.Level = Math.Max(PlayerPrefSave.Level, DataManager.GameConfig?.LevelUnlockOrderHarbor ?? 10);
                foreach (var p in DataManager.ProductAsset?.list ?? new List<ProductData>())
                    if (p.tabName == TabName.Crops && p.levelUnlock <= PlayerPrefSave.Level) p.unlocked = true;
                Farm.Game.Trade.OrderHarborAsset.Instance?.CreatOrder();
                PopupRouter.Show(RoutedPopup.Harbor);
                break;
            case "expand":
                // A parcel's popup with one tool short, so rows of both colours show.
                SampleLandPlayer(shovels: 0);
                Invoke(() =>
                {
                    if (Parcel(3) is { } p)
                    {
                        View(p, 0);
                        PopupRouter.Show(RoutedPopup.Expand, new MessageObject { type = TypeObject.MapLock, mapLock = p, name = p.key });
                    }
                }, 0.6f);
                break;
            case "clearing":
                SampleLandPlayer(shovels: 5);
                Invoke(() =>
                {
                    if (Parcel(3) is not { } p) return;
                    GameUIManager.Instance?.PostEvent(EventID.OnExpandMap, p.idMap);
                    View(p, 0);
                }, 0.6f);
                break;
            case "land3":
                // Three parcels open, the view pulled back over the north-east of the farm.
                foreach (int id in new[] { 0, 3, 9 }) PlayerPrefs.SetInt("LockMap" + id, 1);
                Invoke(() =>
                {
                    foreach (int id in new[] { 0, 3, 9 }) Parcel(id)?.Init(id);
                    if (Parcel(1) is { } p) View(p, 1.5f);
                }, 0.6f);
                break;
            case "away":
                // A farm back from three hours away: the starter fields ripe, feed waiting at the mill, a parcel cleared.
                SampleLandPlayer(shovels: 5);
                Invoke(() =>
                {
                    if (Parcel(3) is { } p) GameUIManager.Instance?.PostEvent(EventID.OnExpandMap, p.idMap);
                    var feed = DataManager.ProductAsset?.GetProductByName("Chicken Feed");
                    foreach (var mill in GameObject.FindObjectsOfType<Farm.Game.Production.Factories.FactoryHandle>())
                        for (int i = 0; i < 3; i++) mill.CompliteProduct(new Farm.Game.Production.Factories.ProductComplite { index = i, data = feed });
                }, 0.6f);
                Invoke(() =>
                {
                    if (Parcel(3)?.countDownTime is { } t) t.SpeedUp();
                }, 1.2f);
                Invoke(() => Farm.Game.UI.Popups.UIAway.Instance?.Show(Farm.Game.Scenes.Farm.FarmReadiness.Lines(), 3 * 3600 + 25 * 60), 2f);
                break;
            case "toast":
                UIToast.Show("The warehouse is full!", null, ToastType.Notification, 30);
                break;
            default:
                Debug.LogWarning("[ShowOnStart] nothing called '" + what + "'");
                break;
        }
    }

    /// <summary>A barn with something of every kind in it, and one material short of the next upgrade.</summary>
    private static void SampleStock()
    {
        var catalogue = DataManager.ProductAsset;
        if (catalogue is null) return;
        foreach (var (name, count) in new[] { ("Wheat", 8), ("Corn", 6), ("Carrot", 6), ("Egg", 5), ("Milk", 3), ("Bread", 4), ("Chicken Feed", 6), ("Hammer", 1), ("Wood", 2), ("Brick", 1), ("Shovel", 2), ("Saw", 1) })
            if (catalogue.GetProductByName(name) is { } p && p.total < count) p.total = count;
    }

    /// <summary>A board of six fresh orders of a level-6 farm, the first one ready to send, the others partly stocked.</summary>
    private static Farm.Game.Trade.OrderData? SampleBoard()
    {
        if (PlayerPrefSave.Level < 6) PlayerPrefSave.Level = 6;
        var orders = Farm.Game.Trade.OrderAsset.Instance;
        if (orders is null) return null;
        // The goods a level-6 farm has unlocked, so the orders ask for a mix of crops and factory goods.
        foreach (var p in DataManager.ProductAsset?.list ?? new List<ProductData>())
            if (p.levelUnlock <= 6 && p.tabName is TabName.Crops or TabName.Factory) p.unlocked = true;
        orders.LoadNewOrder();
        foreach (var o in orders.dataOrders.ToArray()) orders.ResetOrder(o.name);
        // The first order is the one shown: make it as long as orders come, so the popup is seen at its fullest.
        for (int tries = 0; tries < 200 && orders.dataOrders.Count > 0 && orders.dataOrders[0].productNeeds.Count < 5; tries++)
            orders.ResetOrder(orders.dataOrders[0].name);
        SampleStock();
        orders.FullItem(0);
        return orders.list.FirstOrDefault();
    }

    private static Farm.Game.World.Land.MapLockController? Parcel(int id) =>
        GameObject.FindObjectsOfType<Farm.Game.World.Land.MapLockController>(true).FirstOrDefault(p => p.idMap == id);

    /// <summary>Puts the camera over a parcel, <paramref name="back"/> units further out than the start.</summary>
    private static void View(Farm.Game.World.Land.MapLockController p, float back)
    {
        var at = p.transform.position + (p.building is { } b ? Farm.Game.World.Buildings.BuildingTemplates.CentreOffset(b.area.size.x, b.area.size.y) : Vector3.zero);
        if (Camera.main is { } cam)
        {
            cam.transform.position = new Vector3(at.x, at.y + 1.5f, cam.transform.position.z);
            if (back > 0) cam.orthographicSize += back;
        }
    }

    private static void SampleLandPlayer(int shovels)
    {
        PlayerPrefSave.People = 60;
        PlayerPrefSave.Coin = 1500;
        if (DataManager.ProductAsset?.GetProductByName("Shovel") is { } s) s.total = shovels;
        if (DataManager.ProductAsset?.GetProductByName("Axe") is { } a) a.total = 3;
    }

    private static void SampleShopPlayer()
    {
        PlayerPrefSave.Level = 6;
        PlayerPrefSave.Coin = 900;
        PlayerPrefSave.People = 60;
    }

    private void OpenSellPanel()
    {
        var store = GameObject.FindObjectOfType<Farm.Game.Production.Storage.UIStore>();
        var cell = store?.cells.FirstOrDefault(c => c.gameObject.ActiveSelf);
        cell?.Click();
    }

    private static List<NeedData> SampleNeeds()
    {
        var products = DataManager.ProductAsset?.GetListType(TabName.Material) ?? new List<ProductData>();
        return products.Take(3).Select((p, i) => new NeedData { productData = p, need = i + 1 }).ToList();
    }
}
