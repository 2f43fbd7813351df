using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.World.Shop;

namespace Farm.Game.Core;

// Payloads of the event bus. The poster builds a fresh one per post and the handlers share it by
// reference; the bus never keeps one, so a handler may hold on to it.
//
// Fields that name a component or record owned by another subsystem (a pen, a factory, a land
// parcel...) are typed by their engine base until that type exists; handlers cast.

/// <summary>An effect request: fly an icon, count goods in or out.</summary>
public class MessageFx
{
    public ProductData? data;
    public TypePut typePut;
    public Vector3 pos;
    public Sprite? spIcon;
    public int cropYields = 1;
    public Action? onDone;
    public Action? onFail;
    /// <summary>A population reward raises the maximum rather than the population (kept with the reward while it flies).</summary>
    public bool isMax;
}

/// <summary>A timer report, or a request to finish a timer early.</summary>
public class MessagerCountDown
{
    public string keyId = "";
    public int timeLife;
    public int timeBase;
    public TypeSpeedUp typeSpeedUp;
}

public class MessageFactory
{
    /// <summary>The factory (its handle component).</summary>
    public MonoBehaviour? factory;
    public int timeLife;
    public ProductData? data;
}

/// <summary>Data of the state Ready: which stage is being played.</summary>
public class MessageGSReady
{
    public int stageIndex;
    public int enemyTotal;
}

/// <summary>A tapped farm object.</summary>
public class MessageObject
{
    public Vector3 pos;
    public Action? callBack;
    public int numTargetZoomCam;
    public TypeObject type;
    public string? name;
    public string? nameShow;
    public GameObject? wiltedTree;
    public bool isHarvest;
    public bool isRaising;
    public int timeCount;
    public int timeBase;
    public ProductData? data;
    public MonoBehaviour? cage;
    public MonoBehaviour? factory;
    public MonoBehaviour? mapLock;
    public MonoBehaviour? building;
}

/// <summary>Declared for OnAddProduct, which nothing posts.</summary>
public class MessagerAddProduct
{
    public ProductData? data;
    public int cropYields = 1;
    public Action? onDone;
    public Action? onFail;
}

public class MessagerAnimal
{
    public MonoBehaviour? cage;
    public MonoBehaviour? animal;
    public RectTransform? rect;
}

public class MessagerDragItem
{
    public Vector3 pos;
    public ProductData? productData;
    public TypeFollow typeFollow;
    public Sprite? spIcon;
    /// <summary>A key that stands in for the held button: a seed picked by its number follows until the key is let go.</summary>
    public KeyCode heldKey;
}

public class MessagerHarvest
{
    public int indexComplite;
    /// <summary>The finished product record of the factory.</summary>
    public object? productComplite;
    public MonoBehaviour? factory;
}

/// <summary>Asks for the information popup: pay diamonds, or watch an advert.</summary>
public class MessagerInfo
{
    public TypeInfo typeInfo;
    public NeedData? needData;
    public int gem;
    public Action? onDone;
    public Action? onFalse;
}

public class MessagerItemStore
{
    public ProductData? data;
    public RectTransform? rect;
}

public class MessagerMove
{
    /// <summary>The shop entry of the object being moved.</summary>
    public ShopData? shopData;
    public bool isShow;
    public bool isNewBuilding;
    public GameObject? gameObject;
}

public class MessagerUIMain
{
    public bool isShow;
    public TypeShow typeShow;
}

public class MessagerUiNotEnought
{
    public string popupSource = "";
    public List<NeedData>? needDatas;
    public bool openMapNotEnoughtPeople;
}

/// <summary>One missing ingredient or material and how many are required.</summary>
public class NeedData
{
    public ProductData? productData;
    public int need;
}

public class MessagerFxMiniGame
{
    public Transform? pos;
    public TypeFxMiniGame type;
}

public class MessagerUpMove
{
    public int idBuilding;
    public Vector3 pos;
}

public class MessagerKeyHandle
{
    public GameObject[]? objHandle;
    public Transform? posPlayerMoveTo;
    public string? nameAction;
}

/// <summary>The kinds of farm objects a tap can name.</summary>
public enum TypeObject
{
    Plant = 0, Silo = 1, Storage = 2, MainHouse = 3, Market = 4, Orders = 5, Crops = 6, MapLock = 7, Garbage = 8,
    Cage = 9, Factory = 10, Building = 11, OldTree = 12, Gift = 13, Car = 14, Harbor = 15, GoldMine = 16,
}

/// <summary>Kind of an effect request.</summary>
public enum TypePut { PutIn = 0, Collect = 1, Coin = 2, Gem = 3, Exp = 4, People = 5, CropsStage = 6, Harvest = 7 }

/// <summary>How a speed-up was paid for.</summary>
public enum TypeSpeedUp { Ads = 0, Gem = 1 }

/// <summary>What a dragged icon does when it reaches an object.</summary>
public enum TypeFollow { Planting = 0, Harvest = 1, Factory = 2, Cage = 3 }

/// <summary>HUD layout.</summary>
public enum TypeShow { Idle = 0, Top = 1, Bottom = 2, All = 3 }

public enum TypeFxMiniGame { AttackPlayer = 0, Boom = 1, Rock = 2, Food = 3, Complite = 4 }

/// <summary>What the information popup offers: finish a timer, buy a material, or open land for an advert.</summary>
public enum TypeInfo { Time = 0, Material = 1, Peopleo = 2 }
