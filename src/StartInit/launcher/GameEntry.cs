using Engine;
using Engine.Runtime;

namespace Tarn;

/// <summary>
/// The sample game's own bootstrap, put on the main scene until the script-hosting components exist: once the
/// hot-update runtime has loaded the module that holds <see cref="entryType"/> (a full type name), it creates that
/// type once: a component type is added to this object, any other type is constructed. The module may be loaded
/// before or after the scene.
/// </summary>
public sealed class GameEntry : Behaviour
{
    /// <summary>Full name of the game logic's entry type, for instance "GameLogic.GameMain".</summary>
    public string entryType = "";

    // Set from the loading thread; looked at on the main thread.
    private volatile bool _moduleLoaded = true;
    private bool _created;

    /// <summary>The entry object once created: the added component or the constructed object.</summary>
    public object Entry { get; private set; }

    protected override void OnCreated() => HotUpdateRuntime.ModuleLoaded += OnModuleLoaded;

    protected override void OnUpdate()
    {
        if (_created || !_moduleLoaded) return;
        _moduleLoaded = false;
        var type = string.IsNullOrEmpty(entryType) ? null : HotUpdateRuntime.FindType(entryType);
        if (type == null) return;
        _created = true;
        HotUpdateRuntime.ModuleLoaded -= OnModuleLoaded;
        try
        {
            Entry = typeof(Component).IsAssignableFrom(type) ? SceneObject.AddComponent(type) : Activator.CreateInstance(type);
            Log.Debug("game entry {0} created", entryType);
        }
        catch (Exception e)
        {
            Log.Error("game entry {0} could not be created", entryType);
            Log.Exception(e);
        }
    }

    protected override void OnDestroyed() => HotUpdateRuntime.ModuleLoaded -= OnModuleLoaded;

    private void OnModuleLoaded(System.Reflection.Assembly module) => _moduleLoaded = true;
}
