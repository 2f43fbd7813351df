namespace Farm.Game.Data;

/// <summary>What a farm object is, decided from the shop id it was bought or stored under.</summary>
public enum ObjectKind
{
    House,
    CommunityBuilding,
    Factory,
    CropField,
    Pen,
    Decoration,
    Special,
    /// <summary>One of the farm scene's own objects (main house, silo, order board...): not a shop item.</summary>
    SceneObject,
}

/// <summary>
/// The one rule that turns an id into a kind, for the shop, the templates, the map load, a purchase and
/// the production layouts alike. Stored farms keep ids such as "Fm_1" or "HS_3" under "TypeObject" + id,
/// so the rule reads them as they were always written: the part before the first "_" names the shop tab
/// in any letter case, an unknown prefix files under the houses as the shop always has, and among the
/// farmings only "Fm_1" is a crop field ("Fm_10" is a pen like every other farming).
/// </summary>
public static class ObjectKinds
{
    public const string CropFieldId = "Fm_1";

    public static ObjectKind Of(string? id)
    {
        int cut = id?.IndexOf('_') ?? -1;
        if (cut < 0) return ObjectKind.SceneObject;
        return id![..cut].ToUpperInvariant() switch
        {
            "CB" => ObjectKind.CommunityBuilding,
            "FT" => ObjectKind.Factory,
            "FM" => string.Equals(id, CropFieldId, StringComparison.OrdinalIgnoreCase) ? ObjectKind.CropField : ObjectKind.Pen,
            "DC" => ObjectKind.Decoration,
            "SP" => ObjectKind.Special,
            _ => ObjectKind.House,
        };
    }

    /// <summary>The shop tab that sells the kind; a scene object is not sold, which is a caller's error.</summary>
    public static TypeTabShop TabOf(ObjectKind kind) => kind switch
    {
        ObjectKind.House => TypeTabShop.Houses,
        ObjectKind.CommunityBuilding => TypeTabShop.ComBuildings,
        ObjectKind.Factory => TypeTabShop.Factories,
        ObjectKind.CropField or ObjectKind.Pen => TypeTabShop.Farmings,
        ObjectKind.Decoration => TypeTabShop.Decorations,
        ObjectKind.Special => TypeTabShop.Special,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not sold in the shop"),
    };

    /// <summary>Bought items of these kinds stand as a construction site until their build time has passed.</summary>
    public static bool HasConstruction(ObjectKind kind) =>
        kind is ObjectKind.House or ObjectKind.CommunityBuilding or ObjectKind.Factory or ObjectKind.Pen;
}
