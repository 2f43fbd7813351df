using Farm.Engine;

namespace Farm.Game.Production.Pens;

/// <summary>
/// An animal's moving picture, played by the names the pen uses: "an" (eating: a chewing bob), "thuhoach"
/// (holding a product: a hop now and then, the product in a bubble), "idle_doi" (hungry: a slow droop) and
/// "doi_idle" (a pig just emptied: a happy wiggle that settles into the hungry droop). The same motion
/// drives a sprite on the farm and an image in the pen's popup. Each animal gets its own phase and pace,
/// so a row of them never moves in lockstep.
/// </summary>
public class AnimalSkeleton : MonoBehaviour
{
    public const string Eat = "an", Ready = "thuhoach", Hungry = "idle_doi", HungryAfterCollect = "doi_idle";
    /// <summary>How long the happy wiggle of "doi_idle" lasts before the animal droops.</summary>
    public const float HappySeconds = 1.2f;

    /// <summary>The sprite prefix of the animal kind ("Cow" draws "Cow_eat", "Cow_ready"...).</summary>
    public string kind = "Cow";
    public SpriteRenderer? sprite;
    public Image? image;
    /// <summary>The transform the motion moves: the picture's own.</summary>
    public Transform? body;

    public string current = "";
    public float phase;
    public float pace = 1f;

    private float since;
    private string shownSprite = "";
    private Vector3 restScale = Vector3.one;
    private Vector3 restPos;
    private bool restKnown;

    private static readonly Random Jitter = new();

    protected override void Awake()
    {
        phase = (float)(Jitter.NextDouble() * 10.0);
        pace = 0.85f + (float)(Jitter.NextDouble() * 0.3);
    }

    /// <summary>Plays an animation by name; the one already playing goes on without a restart.</summary>
    public void Play(string animation)
    {
        if (animation == current) return;
        current = animation;
        since = 0;
        Remember();
        ShowSprite(animation switch
        {
            Eat => "_eat",
            Ready => "_ready",
            HungryAfterCollect => "_happy",
            _ => "_hungry",
        });
    }

    public string SpriteName => shownSprite;

    private void Remember()
    {
        var t = Body;
        if (t is null || restKnown) return;
        restScale = t.localScale;
        restPos = t is RectTransform rt ? (Vector3)rt.anchoredPosition : t.localPosition;
        restKnown = true;
    }

    private Transform? Body => body ?? sprite?.transform ?? image?.transform;

    private void ShowSprite(string suffix)
    {
        var name = kind + suffix;
        if (name == shownSprite) return;
        var content = EngineContext.Current.Content;
        if (!content.HasSprite(name)) return;
        shownSprite = name;
        var s = content.GetSprite(name);
        if (sprite is not null) sprite.sprite = s;
        if (image is not null) image.sprite = s;
    }

    protected override void Update()
    {
        var t = Body;
        if (t is null || current.Length == 0) return;
        since += Time.deltaTime;
        float k = (Time.time * pace) + phase;
        float sx = 1, sy = 1, lift = 0, tilt = 0;
        string anim = current;
        if (anim == HungryAfterCollect && since > HappySeconds)
        {
            ShowSprite("_hungry");
            anim = Hungry;
        }
        switch (anim)
        {
            case Eat:
                // Head down and up as it chews, a little quicker than a breath.
                float chew = MathF.Sin(k * 9f);
                sy = 1f + 0.035f * chew;
                sx = 1f - 0.018f * chew;
                tilt = 2.5f * MathF.Sin(k * 4.5f);
                break;
            case Ready:
                // A hop every second and a half or so, squashing as it lands.
                float cycle = (k * 0.7f) % 1f;
                if (cycle < 0.3f)
                {
                    float u = cycle / 0.3f;
                    lift = MathF.Sin(u * MathF.PI) * 0.22f;
                    sy = 1f + 0.05f * MathF.Sin(u * MathF.PI);
                    sx = 1f - 0.03f * MathF.Sin(u * MathF.PI);
                }
                else if (cycle < 0.38f)
                {
                    float u = (cycle - 0.3f) / 0.08f;
                    sy = 1f - 0.07f * MathF.Sin(u * MathF.PI);
                    sx = 1f + 0.05f * MathF.Sin(u * MathF.PI);
                }
                break;
            case HungryAfterCollect:
                tilt = 6f * MathF.Sin(since * 14f) * (1f - since / HappySeconds);
                lift = 0.06f * MathF.Abs(MathF.Sin(since * 7f));
                break;
            default:
                // Drooping: slow, low breaths, leaning a little.
                float breath = MathF.Sin(k * 1.4f);
                sy = 0.965f + 0.015f * breath;
                sx = 1f + 0.01f * breath;
                tilt = -3f + 1.2f * MathF.Sin(k * 0.6f);
                break;
        }
        t.localScale = new Vector3(restScale.x * sx, restScale.y * sy, restScale.z);
        t.localRotationZ = tilt;
        // A UI picture moves in canvas units, about a hundred to a world unit at the popup's size.
        if (t is RectTransform rect) rect.anchoredPosition = new Vector2(restPos.x, restPos.y + lift * 100f);
        else t.localPosition = new Vector3(restPos.x, restPos.y + lift * MathF.Abs(restScale.y), restPos.z);
    }
}
