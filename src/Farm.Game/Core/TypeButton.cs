namespace Farm.Game.Core;

/// <summary>The HUD button that was clicked; the payload of <see cref="EventID.OnButtonClick"/>.</summary>
public enum TypeButton
{
    Shop = 0,
    Move = 1,
    Harbor = 2,
    Order = 3,
    Seting = 4,
    Gift = 5,
    Quest = 6,
}
