using Engine;

namespace Morvelt.Brisko;

/// <summary>Runs routines that must outlive scene loads. Made on first use and kept for the rest of the process.</summary>
public sealed class GlobalRoutineHost : Behaviour
{
    private static GlobalRoutineHost? _instance;

    static GlobalRoutineHost() => ProcessState.RegisterReset(static () => _instance = null);

    public static GlobalRoutineHost Instance
    {
        get
        {
            if (EngineObject.Exists(_instance)) return _instance!;
            var go = new GameObject(nameof(GlobalRoutineHost));
            EngineObject.DontDestroyOnLoad(go);
            _instance = go.AddComponent<GlobalRoutineHost>();
            return _instance;
        }
    }
}

/// <summary>Runs routines that belong to one loaded scene: made on first use in the active scene and destroyed with it.</summary>
public sealed class SceneRoutineHost : Behaviour
{
    private static readonly Dictionary<Scene, SceneRoutineHost> _byScene = new();

    static SceneRoutineHost() => ProcessState.RegisterReset(static () => _byScene.Clear());

    public static SceneRoutineHost Instance
    {
        get
        {
            var scene = SceneManager.ActiveScene;
            if (_byScene.TryGetValue(scene, out var host) && EngineObject.Exists(host) && host.GameObject.Scene == scene) return host;
            // Drop hosts of scenes that have gone, so the map does not keep unloaded scenes alive.
            foreach (var key in _byScene.Where(static p => !EngineObject.Exists(p.Value)).Select(static p => p.Key).ToArray())
                _byScene.Remove(key);
            var go = new GameObject(nameof(SceneRoutineHost));
            host = go.AddComponent<SceneRoutineHost>();
            _byScene[go.Scene] = host;
            return host;
        }
    }
}

/// <summary>Marks an authored int field that holds the id of an animation controller parameter. Authoring aid only.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AnimatorParameterAttribute : Attribute
{
    public AnimatorParameterAttribute(AnimatorParameterType parameterType, string animatorPropertyName)
    {
        ParameterType = parameterType;
        AnimatorPropertyName = animatorPropertyName;
    }

    /// <summary>The controller's parameter kind.</summary>
    public AnimatorParameterType ParameterType { get; }

    /// <summary>The name of the field that holds the controller.</summary>
    public string AnimatorPropertyName { get; }
}
