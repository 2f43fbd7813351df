using Farm.Engine;

namespace Farm.Game.World.Effects;

/// <summary>A one-shot effect: it plays when switched on and goes back to its pool after <see cref="timeDelay"/> seconds.</summary>
public class FxPool : MonoBehaviour, IPoolable
{
    public SpriteRenderer? sprite;
    public float timeDelay = 1.5f;
    public FxBurst? particle;

    protected override void OnEnable() => Invoke(Return, timeDelay);

    public void OnSpawn() { }

    public void OnRecycle() => CancelInvoke();

    public void FillData(Sprite? spr, Vector3 position)
    {
        if (spr is not null && sprite is not null) sprite.sprite = spr;
        transform.position = position;
        if (particle is not null && spr is not null)
        {
            // Only the planting puff is given a sprite: its seeds fly out as the crop's own picture.
            particle.sprites = new[] { spr };
            particle.Play();
        }
    }

    private void Return()
    {
        if (PoolManager.IsSpawned(gameObject)) PoolManager.Recycle(gameObject);
        else Destroy(gameObject);
    }
}
