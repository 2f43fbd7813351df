using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Production.Fields;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Routing;
using Farm.Game.World.Cameras;
using Farm.Game.World.Grid;
using Farm.Game.World.Taps;

namespace Farm.Game.Boot;

/// <summary>
/// The farm's keys. Each one presses what the mouse would press, through the same handler: a HUD key clicks its
/// HUD button (so the guide's limits and the button's sound come with it), B taps the barn on the farm, the zoom
/// keys turn the wheel's notch, the number keys lift a seed out of the crop picker.
/// <para>
/// Keys belong to what is in front. With a popup open only that popup's own keys answer: the key that opened
/// it closes it again, and the crop picker takes its numbers; every other key waits, as a click on the covered
/// farm would. A text field being typed in, or the guide's input lock, takes every key.
/// </para>
/// </summary>
public sealed class KeyShortcuts : MonoBehaviour
{
    public UIMainScreen? hud;

    /// <summary>S is the shop on a tap and pans down when held; this long held, it is a pan.</summary>
    public float holdToPan = TapGesture.Seconds;

    /// <summary>What each letter opens, for the key list and for closing the popup it opened.</summary>
    public static readonly (KeyCode key, RoutedPopup popup)[] Letters =
    {
        (KeyCode.B, RoutedPopup.Store), (KeyCode.S, RoutedPopup.Shop), (KeyCode.O, RoutedPopup.Order), (KeyCode.G, RoutedPopup.Gift),
    };

    private readonly Dictionary<TypeButton, Button> buttons = new();
    private readonly PointerEventData click = new();
    // S pressed at this unscaled time and not yet let go (negative: not waiting); panned once held long enough.
    private double sDownAt = -1;
    private bool sPanned;

    protected override void Start() => FindButtons();

    private void FindButtons()
    {
        buttons.Clear();
        if (hud is null) return;
        foreach (var b in hud.GetComponentsInChildren<ButtonOnClick>(true))
            if (b.GetComponent<Button>() is { } button) buttons[b.typeButton] = button;
    }

    protected override void Update()
    {
        var input = EngineContext.Current.Input;
        bool panHeld = PanKeyHeld(input);
        // The idle farm asks no more than this of the keyboard each frame.
        if (!input.anyKeyDown && !panHeld && sDownAt < 0) return;
        if (KeyboardGate.Blocked || !OnFarm)
        {
            sDownAt = -1;
            return;
        }

        if (PopupStack.AnyOpen)
        {
            sDownAt = -1;
            if (input.anyKeyDown) KeysOfPopup(input);
            return;
        }

        var cam = TouchCamera.Instance;
        if (cam is not null)
        {
            if (input.GetKeyDown(KeyCode.Equals) || input.GetKeyDown(KeyCode.KeypadPlus)) cam.ZoomStepsAtCentre(1);
            if (input.GetKeyDown(KeyCode.Minus) || input.GetKeyDown(KeyCode.KeypadMinus)) cam.ZoomStepsAtCentre(-1);
        }

        // The shop's S waits for its release: held, it is the fourth pan key.
        double now = EngineContext.Current.Time.unscaledTimeAsDouble;
        if (input.GetKeyDown(KeyCode.S)) { sDownAt = now; sPanned = false; }
        bool sPans = sDownAt >= 0 && input.GetKey(KeyCode.S) && now - sDownAt >= holdToPan;
        if (sPans && !sPanned)
        {
            sPanned = true;
            Debug.Log("[Keys] S held: the view pans down");
        }

        if (cam is not null && (panHeld || sPans)) cam.KeyPan(PanDirection(input, sPans), Time.unscaledDeltaTime);

        bool placing = GridBuildingSystem.IsPlacing;
        if (sDownAt >= 0 && !input.GetKey(KeyCode.S))
        {
            bool tap = !sPanned;
            sDownAt = -1;
            if (tap && HudReady && !placing) Press(TypeButton.Shop);
        }
        if (!input.anyKeyDown || placing) return;

        // The guide walks a new player through the sickle itself; a key must not do its lesson for it.
        if (input.GetKeyDown(KeyCode.Space) && !Farm.Game.Data.TutorialGate.IsRunning) CollectUnderPointer();
        if (!HudReady) return;
        if (input.GetKeyDown(KeyCode.B)) TapBarn();
        if (input.GetKeyDown(KeyCode.O)) OpenOrders();
        if (input.GetKeyDown(KeyCode.G)) Press(TypeButton.Gift);
    }

    /// <summary>The farm is on screen and the HUD over it (not the minigame, not the splash or a load).</summary>
    private bool OnFarm =>
        hud is not null && !hud.destroyed && hud.Status == UIAnimStatus.IsShow && TouchCamera.Instance is { } cam && cam.isActiveAndEnabled
        && Farm.Game.Minigame.GameManagerMiniGame.instance is null;

    /// <summary>The HUD's buttons stand where a click reaches them (not moved aside for a popup or the decoration bar).</summary>
    private bool HudReady => hud is not null && hud.Layout == TypeShow.Idle;

    private static bool PanKeyHeld(InputState input) =>
        input.GetKey(KeyCode.LeftArrow) || input.GetKey(KeyCode.RightArrow) || input.GetKey(KeyCode.UpArrow) || input.GetKey(KeyCode.DownArrow)
        || input.GetKey(KeyCode.A) || input.GetKey(KeyCode.D) || input.GetKey(KeyCode.W);

    private static Vector2 PanDirection(InputState input, bool sDown)
    {
        float x = 0, y = 0;
        if (input.GetKey(KeyCode.LeftArrow) || input.GetKey(KeyCode.A)) x -= 1;
        if (input.GetKey(KeyCode.RightArrow) || input.GetKey(KeyCode.D)) x += 1;
        if (input.GetKey(KeyCode.UpArrow) || input.GetKey(KeyCode.W)) y += 1;
        if (input.GetKey(KeyCode.DownArrow) || sDown) y -= 1;
        return new Vector2(x, y);
    }

    private void KeysOfPopup(InputState input)
    {
        var top = PopupStack.Topmost();
        if (top is null) return;
        var routed = top.gameObject.GetComponent<IRoutedPopup>();
        if (routed is UICrop picker)
        {
            for (int n = 1; n <= 9; n++)
            {
                var key = KeyCode.Alpha0 + n;
                if (input.GetKeyDown(key)) { picker.PickByNumber(n, key); return; }
            }
        }
        foreach (var (key, popup) in Letters)
        {
            if (!input.GetKeyDown(key) || routed is null) continue;
            // The shop's tab picker and its list are one shop to the player.
            bool same = ReferenceEquals(routed, PopupRouter.Get(popup))
                || (popup == RoutedPopup.Shop && ReferenceEquals(routed, PopupRouter.Get(RoutedPopup.TabShop)));
            if (!same) return;
            // The list's own back goes to the tab picker; the key that opened the shop puts all of it away.
            if (popup == RoutedPopup.Shop && ReferenceEquals(routed, PopupRouter.Get(RoutedPopup.Shop))) routed.Hide();
            else PopupStack.CloseTopmost();
            return;
        }
    }

    /// <summary>Clicks a HUD button as the pointer would: press, release, click, on the button itself.</summary>
    public bool Press(TypeButton kind)
    {
        if (buttons.Count == 0) FindButtons();
        if (!buttons.TryGetValue(kind, out var button) || button.destroyed || !button.isActiveAndEnabled || !button.IsInteractable()) return false;
        var go = button.gameObject;
        click.position = ((RectTransform)button.transform).WorldRect.center;
        click.pressPosition = click.position;
        click.button = PointerButton.Left;
        click.pointerPress = go;
        click.eligibleForClick = true;
        click.clickCount = 1;
        ExecuteEvents.Execute<IPointerDownHandler>(go, h => h.OnPointerDown(click));
        ExecuteEvents.Execute<IPointerUpHandler>(go, h => h.OnPointerUp(click));
        ExecuteEvents.Execute<IPointerClickHandler>(go, h => h.OnPointerClick(click));
        return true;
    }

    /// <summary>The barn stands on the farm, not on the HUD: B taps it there.</summary>
    private static bool TapBarn() => TapSceneObject(TypeObject.Storage);

    /// <summary>The board's HUD button, or the board itself while the button waits for its level (its tap says which).</summary>
    private void OpenOrders()
    {
        if (!Press(TypeButton.Order)) TapSceneObject(TypeObject.Orders);
    }

    private static bool TapSceneObject(TypeObject kind)
    {
        foreach (var tap in GameObject.FindObjectsOfType<MouseDownObject>())
        {
            if (tap.typeObject != kind || !tap.isActiveAndEnabled) continue;
            tap.Tap();
            return true;
        }
        return false;
    }

    private static bool CollectUnderPointer()
    {
        if (!EngineContext.Current.Input.pointerPresent) return false;
        return FarmPointer.Find<ICollectReady>(FarmPointer.Hovered)?.CollectReady() ?? false;
    }
}
