using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.World.Buildings;

/// <summary>
/// The crop that stands on a field: the seed recorded for the field, shown ripe. A bare bed is shown when
/// no seed is recorded. The field's own controller, when there is one, takes the picture over and shows
/// the growth stage instead (<see cref="ShowStage"/>).
/// </summary>
public class FieldCrop : MonoBehaviour
{
    public const int RipeStage = 3;

    public SpriteRenderer? crop;

    /// <summary>Set by a controller that draws the crop itself; the recorded seed is then left alone.</summary>
    public bool driven;

    protected override void Start()
    {
        if (driven) return;
        var building = GetComponent<Building>();
        int id = building?.Primary.idBuilding ?? 0;
        ShowStage(id > 0 ? PlayerPrefSave.GetSeed(id) : "", RipeStage);
    }

    /// <summary>Shows <paramref name="seed"/> at growth stage 1 to 3; an empty seed or a stage below 1 is a bare bed.</summary>
    public void ShowStage(string seed, int stage)
    {
        if (crop is null) return;
        var content = EngineContext.Current.Content;
        string name = seed + "_" + Math.Clamp(stage, 1, RipeStage);
        crop.sprite = string.IsNullOrEmpty(seed) || stage < 1 || !content.HasSprite(name) ? null : content.GetSprite(name);
    }
}
