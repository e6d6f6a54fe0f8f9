using System.Numerics;

namespace Engine;

/// <summary>The templates that content may name: scene documents place them, and configuration lists name them to
/// spawn. Templates are code; content can only pick one of the registered names.</summary>
public static class SceneTemplates
{
    private static readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) each template under its name.</summary>
    public static void Register(params Template[] templates)
    {
        foreach (var t in templates)
        {
            ArgumentNullException.ThrowIfNull(t);
            _templates[t.Name] = t;
        }
    }

    public static bool TryGet(string name, out Template template) => _templates.TryGetValue(name, out template!);

    /// <summary>Builds a fresh copy of the named template with its default settings at the given pose (the origin
    /// by default), without a parent, in the active scene.</summary>
    public static GameObject Instantiate(string name, Vector3? position = null, Quaternion? rotation = null)
    {
        if (!_templates.TryGetValue(name, out var template))
            throw new ContentException($"template '{name}'", "$", $"unknown template '{name}'");
        return template.Instantiate(position ?? Vector3.Zero, rotation ?? Quaternion.Identity).GameObject;
    }
}
