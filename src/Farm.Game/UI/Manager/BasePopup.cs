using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.UI.Animation;

namespace Farm.Game.UI.Manager;

/// <summary>
/// Base of the farm popups. Closing with <see cref="Hide"/> brings the HUD back; <see cref="Hide_NonMain"/>
/// is for a popup that hands over to another one and must leave the HUD as it is.
/// </summary>
public class BasePopup : MonoBehaviour, IClosablePopup
{
    public UIAnimation? uIAnimation;

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
    }

    public virtual void Show() => Anim?.Show();

    public virtual void Hide()
    {
        Anim?.Hide();
        EventDispatcher.Instance?.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { isShow = true, typeShow = TypeShow.Idle });
    }

    public virtual void Hide_NonMain() => Anim?.Hide();

    private UIAnimation? Anim
    {
        get
        {
            uIAnimation ??= GetComponent<UIAnimation>();
            if (uIAnimation is null) Debug.LogWarning("[BasePopup] " + name + " has no UIAnimation");
            return uIAnimation;
        }
    }
}
