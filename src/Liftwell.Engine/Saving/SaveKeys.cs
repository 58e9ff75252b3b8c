using System.Text;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Saving;

/// <summary>The default keys of saveable components (see <see cref="ISaveable.SaveKey"/>).</summary>
public static class SaveKeys
{
    /// <summary>"id:TypeName", with the object's <see cref="SaveId"/> or else its path from the scene root as id.</summary>
    public static string DefaultKey(ISaveable saveable)
    {
        if (saveable is not Component component)
            throw new InvalidOperationException($"{saveable.GetType().Name} is not a component; give it its own SaveKey.");
        var id = component.GetComponent<SaveId>()?.Id;
        return $"{(string.IsNullOrEmpty(id) ? PathOf(component.Transform) : id)}:{component.GetType().Name}";
    }

    /// <summary>Names from the scene root down to <paramref name="transform"/>, separated by '/'.</summary>
    public static string PathOf(Transform transform)
    {
        var sb = new StringBuilder();
        Append(sb, transform);
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, Transform t)
    {
        if (t.Parent is not null)
        {
            Append(sb, t.Parent);
            sb.Append('/');
        }
        sb.Append(t.Name);
    }
}
