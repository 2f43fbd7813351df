using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Grid;

namespace Farm.Game.World.Buildings;

/// <summary>Turns its tap area off while another object is being moved, so a drag over it does not tap it.</summary>
public class ActiveBoxWhenMoveObj : MonoBehaviour
{
    public Collider2D? box;

    protected override void Awake() => box ??= GetComponent<Collider2D>();

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners().On(EventID.OnBeginMoveObject, OnBeginMoveObjectHandle);

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    private void OnBeginMoveObjectHandle(object? param)
    {
        if (param is not MessagerMove msg || box is null || ReferenceEquals(msg.gameObject, gameObject)) return;
        box.enabled = !msg.isShow;
    }
}

/// <summary>A house that the order balloon delivers to.</summary>
public class HouseHandle : MonoBehaviour
{
    public float duration = 1f;
    public float strenght = 0.1f;

    public void ReciveOrder()
    {
        if (transform.childCount == 0) return;
        var body = transform.GetChild(0);
        body.DOComplete();
        body.DOShakeScale(duration, strenght, 10);
    }
}

/// <summary>The farm's name plate with the population line.</summary>
public class NameFarmHandle : MonoBehaviour
{
    public string nameDefault = "Dairy Farm";
    public TextMesh? txtNameFarm;
    public TextMesh? txtPeople;

    /// <summary>The name the player gave the farm; the default name is the game's own text and is translated.</summary>
    public string nameFarm => PlayerPrefs.HasKey("name_farm") ? PlayerPrefs.GetString("name_farm", nameDefault) : WorldServices.GetName(nameDefault);

    private Action<string>? languageListener;
    private ApplicationState? application;

    protected override void OnEnable()
    {
        this.RegisterListener(EventID.OnUpdatePeopleo, OnUpdatePeopleoHandle);
        // The plate is read while the settings are open: a change of language rewrites it at once.
        application = EngineContext.Current.Application;
        languageListener ??= _ => Refresh();
        application.systemLanguageChanged += languageListener;
    }

    protected override void OnDisable()
    {
        EventDispatcher.Instance?.RemoveListener(EventID.OnUpdatePeopleo, OnUpdatePeopleoHandle);
        if (application is not null && languageListener is not null) application.systemLanguageChanged -= languageListener;
        application = null;
    }

    protected override void Start()
    {
        // A blank board for the first seconds reads as broken: write it now, again once the farm records
        // are in (the starter houses raise the population), and at the usual three-second refresh.
        Refresh();
        if (GridBuildingSystem.instance is { } grid)
        {
            if (grid.isMapLoaded) Refresh();
            else grid.mapLoaded += OnMapLoaded;
        }
        Invoke(Refresh, 3f);
    }

    protected override void OnDestroy()
    {
        if (GridBuildingSystem.instance is { } grid) grid.mapLoaded -= OnMapLoaded;
    }

    private void OnMapLoaded() => Refresh();

    public void Refresh()
    {
        if (txtNameFarm is not null) txtNameFarm.text = nameFarm;
        WritePeople();
    }

    private void WritePeople()
    {
        if (txtPeople is not null) txtPeople.text = WorldServices.GetName("Population:") + " " + PlayerPrefSave.People;
    }

    private void OnUpdatePeopleoHandle(object? param) => WritePeople();
}
