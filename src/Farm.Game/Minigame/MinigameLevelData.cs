namespace Farm.Game.Minigame;

// The minigame's levels as level designers write them: one JSON file per version under content/minigame/.
// Positions are world units from the centre of the stage (x to the right, y up); a stage shows 16 x 8 units
// of play area under the header. Every list may be left out.

/// <summary>One version's file: its levels in the order they are played.</summary>
public sealed class ListDataMinigameLevel
{
    public string version = "";
    public List<DataMinigameLevel> levels = new();
}

/// <summary>One level: one to three stages, opened one after another.</summary>
public sealed class DataMinigameLevel
{
    public string name = "";
    /// <summary>Seeds the animal and enemy kinds, so a level looks the same each time it is played.</summary>
    public int seed;
    public List<DataMinigameStage> stages = new();
}

/// <summary>One stage: a screen of walls, pins and actors.</summary>
public sealed class DataMinigameStage
{
    public List<DataMinigameBlock> walls = new();
    public List<DataMinigamePin> pins = new();
    public List<DataMinigameAnimal> animals = new();
    public List<DataMinigameEnemy> enemies = new();
    public List<DataMinigameFood> food = new();
    public List<DataMinigameLiquid> liquids = new();
    public List<DataMinigameEmitter> emitters = new();
    public List<DataMinigameBody> rocks = new();
    public List<DataMinigameBody> bombs = new();
    public List<DataMinigameBlock> thorns = new();
    /// <summary>Solid blocks that a switch turns on or off (a trap door, a gate).</summary>
    public List<DataMinigameBlock> boxes = new();
    public List<DataMinigameSwitch> switches = new();
    public List<DataMinigameConveyor> conveyors = new();
    /// <summary>Trigger areas: "win" (an animal that enters is rescued), "action" (it walks on), "gameover" (water must not reach it), "sink" (liquid that falls in is gone).</summary>
    public List<DataMinigameZone> zones = new();
    /// <summary>
    /// Orders of pulling that the design means to lose ("lava" or "dam,valve"): the wrong moves a player is
    /// tempted by. The level tests play each one and fail the level if it does not lose.
    /// </summary>
    public List<string> traps = new();
}

/// <summary>An axis-aligned block: a wall, a ledge, a thorn strip or a switched box.</summary>
public sealed class DataMinigameBlock
{
    public string id = "";
    public float x, y, w = 1, h = 1;
    /// <summary>"grass" (a grass-topped ledge), "stone" (a wall) or "glass" (a see-through side of a container).</summary>
    public string style = "stone";
    /// <summary>For switched boxes: whether the box is solid at start.</summary>
    public bool on = true;
}

/// <summary>A pin: a bar across a gap that slides out when tapped.</summary>
public sealed class DataMinigamePin
{
    public string id = "";
    public float x, y, length = 3;
    public bool vertical;
    /// <summary>Where the handle is and the pin slides: "left", "right", "up" or "down".</summary>
    public string pull = "left";
    /// <summary>Seconds the slide lasts.</summary>
    public float time = 0.6f;
    /// <summary>Ids of the animals and enemies this pin sets moving.</summary>
    public List<string> releases = new();
    /// <summary>What a released enemy does: "AttackLeft" or "AttackRight".</summary>
    public string action = "";
    /// <summary>Shows the pointing hand on this pin on the first level.</summary>
    public bool hint;
}

/// <summary>An animal to rescue.</summary>
public sealed class DataMinigameAnimal
{
    public string id = "";
    public float x, y;
    /// <summary>The animal it walks to, or "".</summary>
    public string partner = "";
    /// <summary>An x it walks to first, or null.</summary>
    public float? via;
    /// <summary>Pins that must all be pulled before it walks.</summary>
    public List<string> needs = new();
    /// <summary>Water reaching it rescues it (a thirsty animal).</summary>
    public bool waterWin;
    /// <summary>"chick", "cow" or "sheep"; "" picks one at random.</summary>
    public string kind = "";
}

public sealed class DataMinigameEnemy
{
    public string id = "";
    public float x, y;
    /// <summary>The animal it attacks when sent left or right.</summary>
    public string left = "", right = "";
    /// <summary>A pin that must be out before it attacks, or "".</summary>
    public string needs = "";
}

public sealed class DataMinigameFood
{
    public float x, y;
    /// <summary>The animal it is for (its picture follows that animal's kind).</summary>
    public string target = "";
}

/// <summary>A pool of liquid that is there from the start: a rectangle filled with particles.</summary>
public sealed class DataMinigameLiquid
{
    /// <summary>"water" or "lava".</summary>
    public string kind = "water";
    public float x, y, w = 2, h = 1;
}

/// <summary>A spout that pours liquid while it runs.</summary>
public sealed class DataMinigameEmitter
{
    public string kind = "water";
    public float x, y;
    /// <summary>Direction of the stream in degrees (270 = straight down).</summary>
    public float angle = 270;
    public int count = 60;
    /// <summary>Particles per second.</summary>
    public float rate = 30;
    /// <summary>Starts when this pin is pulled; "" starts at once.</summary>
    public string startOn = "";
}

/// <summary>A rock or a bomb: it falls and rolls. Size 1 to 3.</summary>
public sealed class DataMinigameBody
{
    public float x, y;
    public int size = 2;
}

/// <summary>A switch area: "thorns" turns its box off when a rock lands in it, "box" turns it on.</summary>
public sealed class DataMinigameSwitch
{
    public string kind = "thorns";
    public float x, y, w = 1, h = 1;
    public string box = "";
}

/// <summary>A conveyor of moving plates that carry things to the left and come round again.</summary>
public sealed class DataMinigameConveyor
{
    public float x, y;
    public int plates = 4;
    public float speed = 1.8f;
}

public sealed class DataMinigameZone
{
    public string kind = "win";
    public float x, y, w = 1, h = 1;
}
