using Farm.Engine;

namespace Farm.Game.World.Buildings;

/// <summary>
/// Depth of a farm object: the lower its base on the screen, the later it is drawn. Parts of one object
/// keep their own order among themselves (shadow, body, roof).
/// </summary>
public class SpriteOrder : MonoBehaviour, ISortable
{
    public float offSetY;
    public List<SpriteRenderer> sprites = new();
    public bool isFenced;
    /// <summary>Renderers of the animals inside a pen.</summary>
    public List<Renderer> animalAnim = new();
    /// <summary>Texts drawn over the object (timers, names).</summary>
    public List<Renderer> canvasTex = new();
    public float tempY;
    public float posY;
    public string nameLayer = "Default";
    public bool isDecoMap;

    /// <summary>The layer and order of the front-most sprite, for picking the object in front under the pointer.</summary>
    public int SortKey
    {
        get
        {
            if (sprites.Count == 0) return int.MinValue;
            var s = sprites[^1];
            return SortingLayer.GetLayerValueFromName(s.sortingLayerName) * 1_000_000 + s.sortingOrder;
        }
    }

    protected override void Awake()
    {
        if (sprites.Count == 0 && GetComponent<SpriteRenderer>() is { } own)
        {
            sprites.Add(own);
            isDecoMap = true;
        }
        LoadOrder(nameLayer);
    }

    public void LoadOrder(string layerName)
    {
        float y = transform.position.y - offSetY;
        if (isDecoMap) y += 100f;
        if (y == 0f) y = 0.01f;
        posY = y;
        tempY = y * 100f;
        int baseOrder = (int)-tempY;
        for (int i = 0; i < sprites.Count; i++)
        {
            if (sprites[i] is not { destroyed: false } s) continue;
            s.sortingLayerName = layerName;
            s.sortingOrder = baseOrder + i;
        }
        // Animals stand behind the front of their fence and in front of its back.
        for (int j = 0; j < animalAnim.Count; j++)
        {
            animalAnim[j].sortingLayerName = layerName;
            animalAnim[j].sortingOrder = baseOrder + 1 + j;
        }
        bool fenced = animalAnim.Count > 0 && sprites.Count >= 2 && isFenced;
        if (fenced) sprites[^1].sortingOrder = baseOrder + animalAnim.Count + 2;
        int textOrder = fenced ? baseOrder + animalAnim.Count + 5 : baseOrder + 5;
        foreach (var t in canvasTex)
        {
            t.sortingLayerName = layerName;
            t.sortingOrder = textOrder;
        }
    }

    public float GetTempY() => tempY;
}

/// <summary>Depth of an object that moves by itself (cars, animals walking): re-sorted whenever it moved.</summary>
public class SpriteOrderUpdate : MonoBehaviour
{
    public List<SpriteRenderer> spr = new();
    public Vector3 oldPos;

    protected override void Start() => oldPos = transform.position;

    protected override void Update()
    {
        if (transform.localPosition == oldPos) return;
        oldPos = transform.position;
        int baseOrder = (int)(transform.position.y * -100f);
        for (int i = 0; i < spr.Count; i++) spr[i].sortingOrder = i + baseOrder;
    }
}
