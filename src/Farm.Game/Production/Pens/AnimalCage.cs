using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Timers;

namespace Farm.Game.Production.Pens;

/// <summary>
/// One animal of a pen: hungry, eating on its own timer, or holding a product until it is collected. The
/// three flags and the timer are stored under the animal's own suffix, so the cycle goes on across restarts.
/// </summary>
public class AnimalCage : MonoBehaviour
{
    public AnimalSkeleton? anim;
    public CountDownTime? countDown;
    public CageHanlde? cage;
    public int idAnimal;
    public bool eat, hungry, harvest;

    /// <summary>The timer was armed in this run. Arming it again would take the time away off a second time.</summary>
    private bool armed;
    private MessagerAnimal? progress;

    public string Suffix => cage is null ? "" : cage.idBuilding + cage.nameCage + idAnimal;

    protected override void Awake()
    {
        countDown ??= GetComponent<CountDownTime>() ?? gameObject.AddComponent<CountDownTime>();
        countDown.hanldeEvent.Add(EventHandle);
    }

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners().On(EventID.OnSpeedUp, OnSpeedUpHandle);
    protected override void OnEnable() => Listeners.Register();
    protected override void OnDisable() => Listeners.Remove();

    public void ReadFlags()
    {
        var s = Suffix;
        eat = PlayerPrefSave.GetAnimalEat(s);
        hungry = PlayerPrefSave.GetAnimalHungry(s);
        harvest = PlayerPrefSave.GetAnimalHarvest(s);
    }

    /// <summary>Shows the place when the pen holds it, and resumes an eating animal with the time it was away.</summary>
    public void Init(CageHanlde pen, int index)
    {
        cage = pen;
        idAnimal = index;
        bool owned = index < pen.level;
        gameObject.SetActive(owned);
        if (!owned) return;
        ReadFlags();
        countDown!.keyId = Suffix;
        if (eat && !armed && pen.data is not null)
        {
            armed = true;
            countDown.Init(Suffix, pen.data.time);
        }
        PlayState();
    }

    public int Remaining => countDown is null ? 0 : Math.Max(0, countDown.timeLife);

    private void PlayState()
    {
        // Holding a product wins over hungry, hungry over eating, as the popup's slots show it.
        string a = harvest ? AnimalSkeleton.Ready : eat ? AnimalSkeleton.Eat : AnimalSkeleton.Hungry;
        anim?.Play(a);
    }

    public void Eating()
    {
        if (cage?.data is null) return;
        var s = Suffix;
        PlayerPrefSave.SetAnimalEat(s, true);
        PlayerPrefSave.SetAnimalHungry(s, false);
        PlayerPrefSave.SetAnimalHarvest(s, false);
        eat = true; hungry = false; harvest = false;
        anim?.Play(AnimalSkeleton.Eat);
        // Idle first: a remaining time left by an earlier round would be taken for a resume.
        countDown!.ResetTimer();
        armed = true;
        countDown.Init(s, cage.data.time);
        cage.RefreshSleep();
    }

    public void EventHandle()
    {
        if (cage is null || countDown is null) return;
        var s = Suffix;
        // A timer finished for an animal that is not eating (a skip posted for a hungry one) makes nothing.
        if (!PlayerPrefSave.GetAnimalEat(s) && !PlayerPrefSave.GetAnimalHarvest(s)) return;
        if (countDown.timeLife > 0)
        {
            PlayerPrefSave.SetAnimalEat(s, true);
            eat = true;
            anim?.Play(AnimalSkeleton.Eat);
        }
        else
        {
            countDown.timeLife = 0;
            countDown.isComplete = true;
            PlayerPrefSave.SetAnimalHarvest(s, true);
            PlayerPrefSave.SetAnimalEat(s, false);
            harvest = true; eat = false;
            cage.CompliteAnimal(idAnimal);
            anim?.Play(AnimalSkeleton.Ready);
            cage.RefreshSleep();
        }
        progress ??= new MessagerAnimal();
        progress.cage = cage;
        progress.animal = this;
        this.PostEvent(EventID.OnUpdateTimeAnimal, progress);
    }

    /// <summary>The product is taken: the animal is hungry again.</summary>
    public void Hartvest()
    {
        if (cage is null) return;
        var s = Suffix;
        PlayerPrefSave.SetAnimalEat(s, false);
        PlayerPrefSave.SetAnimalHungry(s, true);
        PlayerPrefSave.SetAnimalHarvest(s, false);
        eat = false; hungry = true; harvest = false;
        countDown!.ResetTimer();
        armed = false;
        anim?.Play(cage.nameCage == CageHanlde.PigFarm ? AnimalSkeleton.HungryAfterCollect : AnimalSkeleton.Hungry);
        cage.HartvestAnimal(idAnimal);
        cage.RefreshSleep();
    }

    /// <summary>Finishes the eating now (a skip).</summary>
    public void SpeedUp()
    {
        if (countDown is null || !PlayerPrefSave.GetAnimalEat(Suffix)) return;
        countDown.SpeedUp();
    }

    private void OnSpeedUpHandle(object? param)
    {
        if (param is not MessagerCountDown msg || cage is null || countDown is null || msg.keyId != Suffix) return;
        if (!PlayerPrefSave.GetAnimalEat(Suffix)) return;
        countDown.timeLife -= msg.timeLife;
        if (countDown.timeLife <= 0) SpeedUp();
    }
}
