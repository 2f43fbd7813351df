using System.Collections;
using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.Minigame;

/// <summary>Food for one animal: it shows what that animal eats, is eaten when the animal reaches it, and burns in lava.</summary>
public class FoodAnimal : MonoBehaviour
{
    /// <summary>One picture per animal kind (0 chick, 1 cow, 2 sheep).</summary>
    public List<GameObject> foods = new();
    public PlayerMinigame? targetPlayer;
    private bool eaten, burnt;

    protected override void Start()
    {
        foreach (var f in foods) f.SetActive(false);
        StartCoroutine(ShowFood());
    }

    private IEnumerator ShowFood()
    {
        yield return new WaitForSeconds(1f);
        int kind = targetPlayer?.rdIndex ?? 0;
        for (int i = 0; i < foods.Count; i++) foods[i].SetActive(i == kind);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (eaten || other.transform.parent?.gameObject.name.Contains(MinigameNames.Player, StringComparison.Ordinal) != true) return;
        eaten = true;
        StartCoroutine(Eaten());
    }

    private IEnumerator Eaten()
    {
        yield return new WaitForSeconds(0.5f);
        gameObject.SetActive(false);
    }

    // Food that falls into lava is lost, and with it the level.
    protected override void OnCollisionEnter2D(Collision2D collision) { if (collision.gameObject.tag == MinigameNames.TagLava) Burn(); }
    protected override void OnTriggerExit2D(Collider2D other) { if (other.tag == MinigameNames.TagLava) Burn(); }

    private void Burn()
    {
        if (burnt || eaten) return;
        burnt = true;
        this.PostEvent(EventID.OnFxMiniGame, new MessagerFxMiniGame { pos = transform, type = TypeFxMiniGame.AttackPlayer });
        this.PostEvent(EventID.OnGameLost);
        gameObject.SetActive(false);
    }
}
