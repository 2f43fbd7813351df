using System.Collections;
using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.Minigame;

/// <summary>
/// An animal to rescue. Released by its pins it walks (x only, at the configured seconds per unit) to its
/// waypoint and then to its partner; reaching the partner, its food, water it longs for or a goal solves its
/// stage, while lava, rocks, thorns, bombs and enemies kill it.
/// </summary>
public class PlayerMinigame : MonoBehaviour
{
    public MapMinigameController? mapMinigame;
    public PlayerMinigame? targetPair;
    /// <summary>One animation per kind: 0 chick, 1 cow, 2 sheep.</summary>
    public List<MinigameSkeleton> skeletons = new();
    public Transform? posMove1;
    public string nameActionComplite = "";
    public List<KeyMinigame> keyConstraints = new();
    public bool isWaterWin;
    public MinigameSkeleton? skeleton;
    public int rdIndex = -1;
    /// <summary>A kind fixed by the level (-1 = chosen at random).</summary>
    public int fixedKind = -1;
    public bool isCall;
    public Tween? sequence;
    public bool isLive;
    public bool isMoving;

    public static readonly string[] KindSounds = { "chick", "cow", "sheep" };

    protected override void OnEnable()
    {
        isCall = false;
        isLive = true;
        this.RegisterListener(EventID.OnCompleteKeyHandle, OnCompleteKeyHandle);
        this.RegisterListener(EventID.OnGameWin, OnGameEndHandle);
        this.RegisterListener(EventID.OnGameLost, OnGameEndHandle);
    }

    protected override void OnDisable()
    {
        var d = EventDispatcher.Instance;
        if (d is null) return;
        d.RemoveListener(EventID.OnCompleteKeyHandle, OnCompleteKeyHandle);
        d.RemoveListener(EventID.OnGameWin, OnGameEndHandle);
        d.RemoveListener(EventID.OnGameLost, OnGameEndHandle);
    }

    protected override void Start()
    {
        mapMinigame ??= transform.parent?.gameObject.GetComponentInParent<MapMinigameController>();
        if (targetPair is null) ShowKind(fixedKind >= 0 ? fixedKind : MinigameRandom.Range(Math.Max(1, skeletons.Count)));
        else StartCoroutine(TakePartnerKind());
    }

    // A pair is two of a kind: the one that walks takes the other's kind once that one has chosen.
    private IEnumerator TakePartnerKind()
    {
        yield return new WaitForSeconds(0.3f);
        ShowKind(targetPair!.rdIndex >= 0 ? targetPair.rdIndex : 0);
    }

    private void ShowKind(int index)
    {
        rdIndex = Math.Clamp(index, 0, Math.Max(0, skeletons.Count - 1));
        for (int i = 0; i < skeletons.Count; i++) skeletons[i].gameObject.SetActive(i == rdIndex);
        skeleton = skeletons.Count > 0 ? skeletons[rdIndex] : null;
    }

    private void OnCompleteKeyHandle(object? param)
    {
        if (param is not MessagerKeyHandle msg || mapMinigame is not { isUnlock: true }) return;
        if (msg.objHandle is null || Array.IndexOf(msg.objHandle, gameObject) < 0) return;
        MoveToTarget();
    }

    public void MoveToTarget()
    {
        if (!isLive || isMoving) return;
        foreach (var k in keyConstraints) if (!k.isHide) return;
        Move();
    }

    public void Move()
    {
        if (posMove1 is not null) WalkTo(posMove1.position.x, MoveTargetPair);
        else MoveTargetPair();
    }

    public void MoveTargetPair()
    {
        if (targetPair is null) return;
        float px = targetPair.transform.position.x;
        float x = px < transform.position.x ? px + 1 : px - 1;
        WalkTo(x, CompiteMission);
    }

    private void WalkTo(float x, Action then)
    {
        float distance = MathF.Abs(x - transform.position.x);
        float perUnit = DataManager.GameConfig?.NumTimeMoveMinigame ?? 2f;
        isMoving = true;
        if (skeleton is not null)
        {
            skeleton.Play("walk");
            // The pictures face left; an animal walking right is mirrored.
            skeleton.FacingLeft = x > transform.position.x;
        }
        sequence?.Kill();
        sequence = transform.DOMoveX(x, perUnit * distance).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
        {
            isMoving = false;
            if (isLive && !isCall) skeleton?.Play("idle");
            if (isLive) then();
        });
    }

    public void CompiteMission()
    {
        if (isCall || !isLive) return;
        // Two animals meeting both report it; the stage is solved once.
        if (mapMinigame is { isComplite: true }) { isCall = true; return; }
        isCall = true;
        mapMinigame?.CompliteMap();
        this.PostEvent(EventID.OnCompliteMission);
    }

    public void CompiteMission(string action)
    {
        if (isWaterWin && nameActionComplite.Contains(action, StringComparison.Ordinal)) CompiteMission();
    }

    public void AnimComplite()
    {
        sequence?.Kill();
        isMoving = false;
        skeleton?.Play("win");
        for (int i = 0; i < skeletons.Count && i < KindSounds.Length; i++)
            if (ReferenceEquals(skeletons[i], skeleton)) SoundManager.Play(KindSounds[i]);
        this.PostEvent(EventID.OnFxMiniGame, new MessagerFxMiniGame { pos = transform, type = TypeFxMiniGame.Complite });
    }

    public void Die()
    {
        if (!isLive) return;
        isLive = false;
        sequence?.Kill();
        isMoving = false;
        skeleton?.Play("die");
        SoundManager.Play("attack");
        this.PostEvent(EventID.OnFxMiniGame, new MessagerFxMiniGame { pos = transform, type = TypeFxMiniGame.AttackPlayer });
        this.PostEvent(EventID.OnGameLost);
    }

    /// <summary>Stands still (or, with false, only stops walking).</summary>
    public void Idle(bool playIdle)
    {
        sequence?.Kill();
        isMoving = false;
        if (playIdle && isLive) skeleton?.Play("idle");
    }

    private void OnGameEndHandle(object? _)
    {
        // A saved animal keeps cheering and a dead one stays down; the rest stand still.
        if (isLive && !isCall) skeleton?.Play("idle");
        Tween.Kill(this);
        sequence = null;
        isMoving = false;
    }

    protected override void OnDestroy() => Tween.Kill(this);
}
