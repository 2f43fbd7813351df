using Farm.Engine;
using Farm.Game.Audio;

namespace Farm.Game.UI.Manager;

/// <summary>Press feedback of a button: it shrinks while held, springs back on release and plays its click.</summary>
public class ButtonController : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool SacleWhenClick = true;
    public Transform? childScale;
    public Vector2 vtScale = new(0.85f, 0.85f);
    public float scaleTime = 0.3f;
    public string soundButton = "sfxOpenPopup";

    private Transform? obj;

    protected override void Start()
    {
        obj = childScale ?? transform;
    }

    private Transform Target => obj ??= childScale ?? transform;

    public void OnPointerDown(PointerEventData eventData)
    {
        // Unscaled: buttons answer while the game is paused.
        if (SacleWhenClick) Target.DOScale(new Vector3(vtScale.x, vtScale.y, 1f), scaleTime * 0.5f).SetUpdate(true);
        if (!string.IsNullOrEmpty(soundButton)) SoundManager.Play(soundButton);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (SacleWhenClick) Target.DOScale(Vector3.one, scaleTime).SetUpdate(true);
    }
}
