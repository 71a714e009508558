namespace Engine;

public sealed partial class GameObject
{
    /// <summary>
    /// The first active object with this name in the loaded scenes; a name with '/' is a path from
    /// a root ("Level/Guards/Guard1"), a leading '/' demands that the first part is a root.
    /// </summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            var path = name.TrimStart('/');
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            foreach (var root in World.AllRoots())
            {
                if (root.name != first) continue;
                var t = slash < 0 ? root.transform : root.transform.Find(path[(slash + 1)..]);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var go in World.AllObjects())
            if (go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag)
    {
        foreach (var go in World.AllObjects())
            if (go.m_Tag == tag && go.activeInHierarchy) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        World.AllObjects().Where(go => go.m_Tag == tag && go.activeInHierarchy).ToArray();
}
