using Platform.Scenes;

namespace Runtime.InScene;

/// <summary>
/// The three ways a controller finds its bodies and a display its objects; both add-mode enumerations
/// number them alike: 0 on the component's object and below it, 1 a given list, 2 the whole scene.
/// </summary>
internal static class ComponentSearch
{
    public static void Collect<T>(SceneComponent from, int addMode, T[]? list, List<T> found) where T : class
    {
        found.Clear();
        switch (addMode)
        {
            case 0:
                from.Owner.GetAllInChildren(found);
                break;
            case 1:
                if (list != null)
                {
                    foreach (T? item in list)
                    {
                        if (item != null)
                            found.Add(item);
                    }
                }
                break;
            case 2:
                from.Scene.FindAll(found);
                break;
            default:
                Log.Error(from.Owner.Name + ": unknown add mode " + addMode.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }
}
