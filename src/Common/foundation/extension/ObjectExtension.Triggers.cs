using Engine;
using Engine.EventSystems;

public static partial class ObjectExtension
{
    /// <summary>The first entry of <paramref name="trigger"/> of kind <paramref name="ett"/>; a new one (with an empty callback event) is appended when it has none.</summary>
    public static EventTrigger.Entry GetEntry(this EventTrigger trigger, EventTriggerType ett)
    {
        foreach (EventTrigger.Entry e in trigger.Triggers)
            if (e != null && e.EventID == ett) return e;
        var entry = new EventTrigger.Entry { EventID = ett, Callback = new EventTrigger.TriggerEvent() };
        trigger.Triggers.Add(entry);
        return entry;
    }

    /// <summary>Makes <paramref name="call"/> the only run-time listener of the entry's callback event.</summary>
    public static void SetListener(this EventTrigger trigger, EventTriggerType ett, Action<BaseEventData> call)
    {
        EventTrigger.TriggerEvent e = Callback(trigger, ett);
        e.RemoveAllListeners();
        e.AddListener(call);
    }

    /// <summary>Removes the entry's run-time listeners, then adds <paramref name="call"/> for <paramref name="count"/> firings.</summary>
    public static void SetListener(this EventTrigger trigger, EventTriggerType ett, Action<BaseEventData> call, int count)
    {
        EventTrigger.TriggerEvent e = Callback(trigger, ett);
        e.RemoveAllListeners();
        e.AddListener(call, count);
    }

    public static void AddListener(this EventTrigger trigger, EventTriggerType ett, Action<BaseEventData> call)
        => Callback(trigger, ett).AddListener(call);

    public static void AddListener(this EventTrigger trigger, EventTriggerType ett, Action<BaseEventData> call, int count)
        => Callback(trigger, ett).AddListener(call, count);

    private static EventTrigger.TriggerEvent Callback(EventTrigger trigger, EventTriggerType ett)
    {
        EventTrigger.Entry entry = trigger.GetEntry(ett);
        return entry.Callback ??= new EventTrigger.TriggerEvent();
    }
}
