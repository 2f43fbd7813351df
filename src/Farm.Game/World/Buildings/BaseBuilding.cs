using Farm.Engine;

namespace Farm.Game.World.Buildings;

/// <summary>
/// What every object on the build grid has: its id in the farm records. The first component of an object
/// that derives from this one is its primary building component; ids are given and compared through it.
/// </summary>
public abstract class BaseBuilding : MonoBehaviour
{
    public int idBuilding;

    /// <summary>The object was just bought and got <paramref name="id"/>.</summary>
    public virtual void SetNewID(int id) => idBuilding = id;

    /// <summary>The object was rebuilt from its record <paramref name="id"/> at load.</summary>
    public virtual void SetOldID(int id) => idBuilding = id;

    public virtual void HandleEvent() { }

    public virtual void UpdateOrderLayer() { }

    /// <summary>
    /// The primary building component of an object: its controller (a field, a pen, a factory) when it has
    /// one, else its <see cref="Building"/>. The templates add the building before the controllers, so the
    /// first component found would be the wrong one.
    /// </summary>
    public static BaseBuilding? PrimaryOf(GameObject go)
    {
        BaseBuilding? plain = null;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not BaseBuilding b) continue;
            if (b is not Building) return b;
            plain ??= b;
        }
        return plain;
    }
}

/// <summary>A factory controller: a bought factory starts with the inputs of its first product.</summary>
public interface IFactoryPurchase
{
    void FullRequirementsFirtProduct();
}

/// <summary>A pen controller: a bought pen starts with its food.</summary>
public interface IPenPurchase
{
    void FullFoodPet();
}
