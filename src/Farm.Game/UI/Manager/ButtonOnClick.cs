using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.UI.Manager;

/// <summary>
/// A HUD button: a click posts <see cref="EventID.OnButtonClick"/> with its kind. During the tutorial only the
/// shop button answers, and only at the step that asks for it, so a new player cannot wander off.
/// </summary>
public class ButtonOnClick : MonoBehaviour
{
    public TypeButton typeButton;

    protected override void Start()
    {
        GetComponent<Button>()?.onClick.AddListener(On_Click);
    }

    public void On_Click()
    {
        if (TutorialGate.IsRunning)
        {
            if (typeButton != TypeButton.Shop || PlayerPrefSave.stepTutorial != 3 || PlayerPrefSave.stepTutorialCurrent != 0) return;
            EventDispatcher.Instance?.PostEvent(EventID.OnButtonClick, typeButton);
            PlayerPrefSave.stepTutorialCurrent = 1;
            EventDispatcher.Instance?.PostEvent(EventID.OnLoadTutorial);
            return;
        }
        EventDispatcher.Instance?.PostEvent(EventID.OnButtonClick, typeButton);
    }
}
