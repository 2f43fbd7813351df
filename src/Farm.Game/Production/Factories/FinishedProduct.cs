using Farm.Engine;

namespace Farm.Game.Production.Factories;

/// <summary>
/// The bubble over a factory with its finished products: each product once, however many of it wait, so
/// the bubble stays small and says what is there to collect.
/// </summary>
public class FinishedProduct : MonoBehaviour
{
    public Canvas? canvas;
    /// <summary>The icons, each inside its own slot object.</summary>
    public Image[] itemComplite = Array.Empty<Image>();
    public RectTransform? tfBgr;
    /// <summary>Background width by number of icons shown.</summary>
    public float[] widthChild = Array.Empty<float>();
    public int tempActive;
    /// <summary>Places the shown icons side by side, centred; set by the layout.</summary>
    public Action<int>? layoutIcons;

    public void Refresh(List<ProductComplite> finished)
    {
        foreach (var img in itemComplite) img.transform.parent?.gameObject.SetActive(false);
        int count = 0;
        foreach (var c in finished)
        {
            if (count >= itemComplite.Length) break;
            if (c.data?.icon is not { } icon) continue;
            bool shown = false;
            for (int k = 0; k < count; k++)
                if (ReferenceEquals(itemComplite[k].sprite, icon)) { shown = true; break; }
            if (shown) continue;
            var img = itemComplite[count];
            img.sprite = icon;
            img.preserveAspect = true;
            img.transform.parent?.gameObject.SetActive(true);
            count++;
        }
        tempActive = count;
        layoutIcons?.Invoke(count);
        if (tfBgr is not null && widthChild.Length > 0)
        {
            tfBgr.sizeDelta = new Vector2(widthChild[Math.Min(count, widthChild.Length - 1)], 210);
            tfBgr.anchoredPosition = Vector2.zero;
        }
        if (canvas is not null) canvas.gameObject.SetActive(count > 0);
    }
}
