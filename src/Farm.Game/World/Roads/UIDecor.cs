using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Routing;

namespace Farm.Game.World.Roads;

/// <summary>
/// The decoration popup: a menu (roads; grounds, landscapes and hiding the houses are still to come), the
/// choice of road kind or the eraser, and the drawing bar whose Done keeps the roads and Cancel drops them.
/// </summary>
public class UIDecor : BasePopup, IRoutedPopup
{
    public const string PromptMaps = "Select a landscape type", PromptGrounds = "Select a pavement type", PromptRoads = "Select a road type";

    public GameObject? uiDercor, uiSellect, uiDrawn;
    public Text? txtDes;
    public Image? iconRoad;
    public Sprite? spRoadAsphalt, spRoadLand, spDeleteRoad;

    public Button? btnClose, btnBackHome, btnRoad, btnGround, btnMap, btnHideHouse;
    public Button? btnRoadAsphalt, btnRoadLand, btnDelete, btnBackDecor, btnCancel, btnDone;

    /// <summary>True while the drawing bar is up: a drag on the farm paints.</summary>
    public bool IsDrawing => uiDrawn is { activeSelfFlag: true } && IsShown;

    /// <summary>A painting run is live: the tools are out, or the road layer still paints under the pointer.</summary>
    private bool Drawing => IsDrawing || DrawRoad.instance is { isDrawn: true };

    public bool IsShown => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    protected override void Awake()
    {
        base.Awake();
        btnClose?.onClick.AddListener(Btn_Close_Click);
        btnBackHome?.onClick.AddListener(Btn_Back_Home_Click);
        btnRoad?.onClick.AddListener(Btn_Road_Click);
        btnGround?.onClick.AddListener(Btn_Ground_Click);
        btnMap?.onClick.AddListener(Btn_Map_Click);
        btnHideHouse?.onClick.AddListener(Btn_Hide_House_Click);
        btnRoadAsphalt?.onClick.AddListener(Btn_Road_Asphalt_Click);
        btnRoadLand?.onClick.AddListener(Btn_Road_Land_Click);
        btnDelete?.onClick.AddListener(Btn_Delete_Click);
        btnBackDecor?.onClick.AddListener(Btn_Back_Decor_Click);
        btnCancel?.onClick.AddListener(Btn_Cancel_Click);
        btnDone?.onClick.AddListener(Btn_Done_Drawn_Click);
        PopupRouter.Register(RoutedPopup.Decor, this);
    }

    protected override void OnDestroy() => PopupRouter.Unregister(RoutedPopup.Decor, this);

    void IRoutedPopup.Show(object? payload) => Show();

    public override void Show()
    {
        transform.SetAsLastSibling();
        // The HUD stays up while drawing, so its button can bring the menu back over a run: the run is dropped
        // as Cancel drops it, or the tools would be gone with the painting still live and the camera locked.
        if (Drawing) CancelDrawing();
        Panels(decor: true, select: false, drawn: false);
        base.Show();
    }

    /// <summary>
    /// Closes the popup and brings the HUD back. Closed in the middle of a drawing run (Escape), the run is
    /// dropped as Cancel drops it, so the roads are never left half drawn with the camera locked.
    /// </summary>
    public override void Hide()
    {
        if (!IsShown) return;
        if (Drawing) CancelDrawing();
        Panels(decor: false, select: false, drawn: false);
        base.Hide();
    }

    private void Panels(bool decor, bool select, bool drawn)
    {
        uiDercor?.SetActive(decor);
        uiSellect?.SetActive(select);
        uiDrawn?.SetActive(drawn);
    }

    public void ShowUiDraw(TypeDecor type)
    {
        if (txtDes is not null)
            txtDes.text = GameServices.GetName(type switch
            {
                TypeDecor.Maps => PromptMaps,
                TypeDecor.Grounds => PromptGrounds,
                _ => PromptRoads,
            });
        uiSellect?.SetActive(true);
    }

    public void Btn_Close_Click() => Hide();
    public void Btn_Back_Home_Click() => Hide();

    public void Btn_Road_Click()
    {
        this.PostEvent(EventID.OnDrawMaps, TypeDecor.Roads);
        uiDercor?.SetActive(false);
        ShowUiDraw(TypeDecor.Roads);
    }

    public void Btn_Ground_Click() => ComingSoon();
    public void Btn_Map_Click() => ComingSoon();
    public void Btn_Hide_House_Click() => ComingSoon();

    private static void ComingSoon() =>
        UIToast.instance?.Show(GameServices.GetName("Comming soon!"), ToastType.Notification, 1.5f, UIToast.IconNotification, "");

    public void Btn_Road_Asphalt_Click() => Tool(TypeDecor.RoadAsphalt, spRoadAsphalt);
    public void Btn_Road_Land_Click() => Tool(TypeDecor.RoadLand, spRoadLand);
    public void Btn_Delete_Click() => Tool(TypeDecor.Delete, spDeleteRoad);

    private void Tool(TypeDecor type, Sprite? icon)
    {
        this.PostEvent(EventID.OnDrawMaps, type);
        if (iconRoad is not null) iconRoad.sprite = icon;
        uiSellect?.SetActive(false);
        uiDrawn?.SetActive(true);
    }

    public void Btn_Back_Decor_Click()
    {
        uiDercor?.SetActive(true);
        uiSellect?.SetActive(false);
    }

    public void Btn_Cancel_Click()
    {
        uiSellect?.SetActive(true);
        CancelDrawing();
    }

    private void CancelDrawing()
    {
        uiDrawn?.SetActive(false);
        this.PostEvent(EventID.OnDrawCancel);
        this.PostEvent(EventID.OnLockCamera, false);
    }

    public void Btn_Done_Drawn_Click()
    {
        this.PostEvent(EventID.OnDrawDone);
        uiSellect?.SetActive(true);
        uiDrawn?.SetActive(false);
        this.PostEvent(EventID.OnLockCamera, false);
    }
}
