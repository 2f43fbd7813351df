using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Routing;
using Farm.Game.Core;

namespace Farm.Game.Boot;

// Which event opens which popup. Popups of other subsystems are reached through PopupRouter, so the
// routes stand before those popups exist and each one joins with one Register line of its own.
public partial class GameUIManager
{
    private EventListeners? routes;

    private EventListeners Routes => routes ??= new EventListeners()
        .On(EventID.OnClickObject, OnClickObjectHandle)
        .On(EventID.OnShowUiUpgrade, _ => PopupRouter.Show(RoutedPopup.Upgrade))
        .On(EventID.OnLevelUp, OnLevelUpHandle)
        .On(EventID.OnShowUIMove, OnShowUIMoveHandle)
        .On(EventID.OnNotEnought, p => { if (p is MessagerUiNotEnought m) uiNotEnough?.Show(m); })
        .On(EventID.OnShowVideoReward, _ => { })
        .On(EventID.OnShowExit, _ => uiExit?.Show())
        .On(EventID.OnShowMinigameInFarm, p => this.PostEvent(EventID.OnLockCamera, p is true))
        .On(EventID.OnButtonClick, OnButtonClickHandle)
        .On(EventID.OnTabShopClick, OnTabShopClickHandle)
        .On(EventID.OnDragItem, OnDragItemHandle)
        .On(EventID.OnItemShopClick, _ => PopupRouter.Hide(RoutedPopup.Shop))
        .On(EventID.OnReloadPopupSouceNotEnought, p => { if (p is "upgrade") PopupRouter.Show(RoutedPopup.Upgrade); })
        .On(EventID.OnShowInfo, p => { if (p is MessagerInfo m) uIInfo?.Show(m); });

    protected override void OnEnable() => Routes.Register();

    protected override void OnDisable() => Routes.Remove();

    /// <summary>A building the player cannot use yet says what it will be for, and from which level.</summary>
    private static void NotYetToast(string purpose, int level) =>
        UIToast.Show(GameServices.GetName(purpose) + " " + GameServices.GetName("Unlock level") + " " + level, null, ToastType.Notification, 2.5f);

    public const string MainHousePurpose = "The main house keeps your achievements.";
    public const string MarketPurpose = "The market buys the goods in your barn.";
    public const string HarborPurpose = "Ships at the harbor take big orders.";
    public const string GoldMinePurpose = "The gold mine digs up coins and materials.";
    public const string OrdersPurpose = "The order board pays well for the goods customers ask for.";

    private void OnClickObjectHandle(object? p)
    {
        if (p is not MessageObject msg) return;
        var config = DataManager.GameConfig ?? new GameConfig();
        switch (msg.type)
        {
            case TypeObject.Plant:
                if (msg.timeCount > 0) this.PostEvent(EventID.OnShowUiCountDown, msg);
                else PopupRouter.Show(msg.isHarvest ? RoutedPopup.Harvest : RoutedPopup.Crop, msg);
                break;
            case TypeObject.Silo:
            case TypeObject.Storage:
                if (!TutorialGate.IsRunning) PopupRouter.Show(RoutedPopup.Store, msg);
                break;
            case TypeObject.MainHouse:
                // The main house keeps the farm's achievements, open from their level on.
                if (PlayerPrefSave.Level < config.LevelUnlockAchie) NotYetToast(MainHousePurpose, config.LevelUnlockAchie);
                else PopupRouter.Show(RoutedPopup.Achievement);
                break;
            case TypeObject.Market:
                // The market's trade is selling from the barn, so from its level on it opens the barn's goods.
                if (PlayerPrefSave.Level < config.LevelUnlockMarket) NotYetToast(MarketPurpose, config.LevelUnlockMarket);
                else if (!TutorialGate.IsRunning) PopupRouter.Show(RoutedPopup.Store, msg);
                break;
            case TypeObject.Harbor:
                if (PlayerPrefSave.Level < config.LevelUnlockOrderHarbor) NotYetToast(HarborPurpose, config.LevelUnlockOrderHarbor);
                else if (!TutorialGate.IsRunning) PopupRouter.Show(RoutedPopup.Harbor);
                break;
            case TypeObject.Orders:
                if (PlayerPrefSave.Level < config.LevelUnlockOrder) { NotYetToast(OrdersPurpose, config.LevelUnlockOrder); break; }
                PopupRouter.Show(RoutedPopup.Order, msg);
                if (PlayerPrefSave.stepTutorial == 2 && PlayerPrefSave.stepTutorialCurrent == 0)
                {
                    PlayerPrefSave.stepTutorialCurrent = 1;
                    this.PostEvent(EventID.OnLoadTutorial);
                }
                break;
            case TypeObject.MapLock:
                OnMapLockTap(msg);
                break;
            case TypeObject.Garbage:
            case TypeObject.OldTree:
                // A closer look while the player is on it: the next press elsewhere, or Escape, brings the view back.
                this.PostEvent(EventID.OnZoomCamera, true);
                closeLook = true;
                break;
            case TypeObject.Cage: PopupRouter.Show(RoutedPopup.Cage, msg); break;
            case TypeObject.Factory: PopupRouter.Show(RoutedPopup.Factory, msg.factory); break;
            case TypeObject.GoldMine:
                // From its level on the mine answers a tap itself (its dig, or what the dig brought up).
                if (PlayerPrefSave.Level < config.LevelUnlockGoldMine) NotYetToast(GoldMinePurpose, config.LevelUnlockGoldMine);
                break;
        }
    }

    private bool closeLook;

    /// <summary>Ends the close look of a garbage or old-tree tap at the next press that is not that tap's.</summary>
    private void EndCloseLook()
    {
        if (!closeLook) return;
        if (!Input.GetMouseButtonDown(0) && !Input.GetMouseButtonDown(1) && !Input.GetKeyDown(KeyCode.Escape)) return;
        closeLook = false;
        this.PostEvent(EventID.OnZoomCamera, false);
    }

    private void OnMapLockTap(MessageObject msg)
    {
        if (TutorialGate.IsRunning) return;
        var parcel = msg.mapLock as IMapLockTap;
        parcel?.EnableObjTime(false);
        if (parcel is null || !parcel.IsWaitingUnlock) { PopupRouter.Show(RoutedPopup.Expand, msg); return; }
        msg.callBack = () => parcel.EnableObjTime(true);
        msg.timeCount = parcel.TimeLeft;
        if (msg.timeCount > 0) this.PostEvent(EventID.OnShowUiCountDown, msg);
        else if (parcel.IsTimerComplete && !parcel.IsUnlocked) parcel.UnlockMap();
    }

    private void OnLevelUpHandle(object? _)
    {
        HideAllPopup();
        if (TutorialGate.IsRunning) { PopupRouter.Show(RoutedPopup.LevelUp); return; }
        // The level-up is the player's reward: it shows whether the advert played or not. A missing
        // advert runs both actions, the failure first, so only the completion shows it.
        GameServices.ShowFullNormal(
            () => PopupRouter.Show(RoutedPopup.LevelUp),
            () => GameServices.LogEvent("ShowFullNormal_fail", new Dictionary<string, object> { ["action"] = "LevelUp" }));
    }

    private void OnShowUIMoveHandle(object? p)
    {
        if (p is not MessagerMove m) return;
        if (m.isShow) PopupRouter.Show(RoutedPopup.Move, m);
        else PopupRouter.Hide(RoutedPopup.Move);
        isShowUiMove = m.isShow;
    }

    private void OnButtonClickHandle(object? p)
    {
        if (p is not TypeButton b) return;
        switch (b)
        {
            case TypeButton.Shop: PopupRouter.Show(RoutedPopup.TabShop); break;
            case TypeButton.Move:
                // The HUD makes room only for a popup that is there: a missing one leaves the screen as it was.
                if (!PopupRouter.Has(RoutedPopup.Decor)) { NotBuiltYet(RoutedPopup.Decor); break; }
                this.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { isShow = false, typeShow = TypeShow.All });
                PopupRouter.Show(RoutedPopup.Decor);
                break;
            case TypeButton.Harbor: PopupRouter.Show(RoutedPopup.Harbor); break;
            case TypeButton.Order: PopupRouter.Show(RoutedPopup.Order); break;
            case TypeButton.Seting: uiSetting?.Show(); break;
            case TypeButton.Gift: PopupRouter.Show(RoutedPopup.Gift); break;
        }
    }

    private void OnTabShopClickHandle(object? tab)
    {
        if (!PopupRouter.Has(RoutedPopup.Shop)) { NotBuiltYet(RoutedPopup.Shop); return; }
        PopupRouter.Hide(RoutedPopup.TabShop);
        PopupRouter.Show(RoutedPopup.Shop, tab);
        this.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { isShow = false, typeShow = TypeShow.Top });
    }

    public const string ComingSoonText = "Comming soon!";

    /// <summary>A button whose popup this build lacks still answers: it says so, and nothing else changes.</summary>
    private static void NotBuiltYet(RoutedPopup kind)
    {
        Debug.Log("[GameUIManager] " + PopupRouter.ClassName(kind) + " not built yet");
        UIToast.ShowNotice(GameServices.GetName(ComingSoonText));
    }

    private void OnDragItemHandle(object? p)
    {
        if (p is not MessagerDragItem m) return;
        if (m.typeFollow == TypeFollow.Harvest) PopupRouter.Hide(RoutedPopup.Harvest);
        else if (m.typeFollow == TypeFollow.Planting && m.productData?.tabName == TabName.Crops) PopupRouter.Hide(RoutedPopup.Crop);
    }

    /// <summary>Hides every popup; ones already hidden ignore it.</summary>
    public void HideAllPopup()
    {
        uiNotEnough?.Hide();
        PopupRouter.Hide(RoutedPopup.Move);
        PopupRouter.Hide(RoutedPopup.Expand);
        PopupRouter.Hide(RoutedPopup.Order);
        PopupRouter.Hide(RoutedPopup.Store);
        PopupRouter.Hide(RoutedPopup.TabShop);
        PopupRouter.Hide(RoutedPopup.Shop);
        PopupRouter.Hide(RoutedPopup.Gift);
        PopupRouter.Hide(RoutedPopup.Achievement);
        PopupRouter.Hide(RoutedPopup.Crop);
        PopupRouter.Hide(RoutedPopup.Harvest);
        PopupRouter.Hide(RoutedPopup.Decor);
        PopupRouter.Hide(RoutedPopup.Upgrade);
        PopupRouter.Hide(RoutedPopup.Factory);
        uIInfo?.Hide();
        // The expansion again: whatever the info popup's hide notice sets off must not leave it open.
        PopupRouter.Hide(RoutedPopup.Expand);
        PopupRouter.Hide(RoutedPopup.Cage);
        uiExit?.Hide();
    }
}
