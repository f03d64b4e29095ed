namespace Pushfall.Engine;

/// <summary>
/// Base of the managers: one shared instance per type, reached through <see cref="instance"/>.
/// A manager missing from the scene is created on first use with its construction values.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>, new()
{
    private static T? _instance;

    /// <summary>The shared instance: the stored one while it lives in the active scene, else the first active one found, else a new one.</summary>
    public static T instance
    {
        get
        {
            var scene = Scene.Active ?? throw new InvalidOperationException($"No active scene to find {typeof(T).Name} in");
            if (_instance != null && !_instance.IsDestroyed && _instance.Scene == scene)
                return _instance;
            _instance = scene.FindFirst<T>();
            if (_instance == null)
            {
                var obj = scene.CreateObject(typeof(T).Name + "_EMERGENCY_SINGLETON");
                _instance = obj.AddComponent<T>();
            }
            return _instance;
        }
    }

    /// <summary>True when a live shared instance is stored (without creating one).</summary>
    public static bool HasInstance => _instance != null && !_instance.IsDestroyed && _instance.Scene == Scene.Active;
}
