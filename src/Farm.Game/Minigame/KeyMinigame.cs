using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.Minigame;

/// <summary>
/// A pin. Once its stage is open a click slides it out along its length; when it is out it fades away and
/// tells the stage what it released.
/// </summary>
public class KeyMinigame : MonoBehaviour
{
    public bool isHide;
    public List<SpriteRenderer> spr = new();
    /// <summary>The tap area, wider than the pin so a hurried click still finds it.</summary>
    public Collider2D? box;
    public Transform? posTo;
    public float timeTo = 2;
    /// <summary>The moving part: the bar with its solid collider.</summary>
    public Transform? child;
    public GameObject[] objHandle = Array.Empty<GameObject>();
    public Transform? posPlayerMoveTo;
    public string nameAction = "";
    public GameObject? handTutorial;
    public Sequence? sequence;
    public bool isUnlock;
    public bool isSliding;

    /// <summary>A click now would pull it (the pointer turns into a hand over it).</summary>
    public bool CanPull => isUnlock && !isHide && !isSliding && isActiveAndEnabled;

    protected override void Start()
    {
        // Not usable until its stage opens (the field starts false; the stage may already have opened it).
        sequence = Tween.Sequence().SetTarget(this);
        sequence.Pause();
        handTutorial?.SetActive(PlayerPrefSave.LevelMiniGame == 0);
    }

    public void Unlock() => isUnlock = true;

    protected override void OnMouseUpAsButton() => Pull();

    /// <summary>The click: slide out, then let go of what the pin held.</summary>
    public void Pull()
    {
        if (!CanPull) return;
        isSliding = true;
        SoundManager.Play("tap");
        handTutorial?.SetActive(false);
        if (child is null || posTo is null) { Released(); return; }
        child.DOMove(posTo.position, timeTo).SetEase(Ease.InOutQuad).SetTarget(this).OnComplete(Released);
    }

    private void Released()
    {
        if (box is not null) box.enabled = false;
        HideKey();
        this.PostEvent(EventID.OnCompleteKeyHandle, new MessagerKeyHandle { objHandle = objHandle, posPlayerMoveTo = posPlayerMoveTo, nameAction = nameAction });
    }

    public void HideKey()
    {
        sequence?.Kill();
        sequence = Tween.Sequence().SetTarget(this);
        foreach (var s in spr) sequence.Append(s.DOColor(new Color(1, 1, 1, 0), 0.2f));
        // Out of the way at once, even while it is still fading.
        if (child?.GetComponent<Collider2D>() is { } solid) solid.enabled = false;
        if (box is not null) box.enabled = false;
        isHide = true;
        isSliding = false;
    }

    protected override void OnDestroy() => Tween.Kill(this);
}
