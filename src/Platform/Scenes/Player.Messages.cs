using System.Reflection;
using Platform.Logging;

namespace Platform.Scenes;

public sealed partial class Player
{
    private static readonly Type[] StringParameter = [typeof(string)];
    private static readonly Type[] ObjectParameter = [typeof(object)];

    /// <summary>
    /// Calls the public method <paramref name="methodName"/> taking one string (or object) on every
    /// component of the first active object named <paramref name="objectName"/>: the way the host
    /// reaches the scene. Returns false, with an error line, when no component took the message.
    /// </summary>
    public bool SendMessage(string objectName, string methodName, string argument)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        SceneObject? target = scene.FindObject(objectName);
        if (target == null)
        {
            Log.Error("SendMessage: no active scene object named \"" + objectName + "\" for " + methodName);
            return false;
        }
        bool delivered = false;
        SceneComponent[] receivers = [.. target.Components];
        foreach (SceneComponent c in receivers)
        {
            if (c.IsDestroyed)
                continue;
            MethodInfo? method = FindReceiver(c.GetType(), methodName);
            if (method == null)
                continue;
            delivered = true;
            try
            {
                method.Invoke(c, [argument]);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error("SendMessage: " + methodName + " of " + c + " failed: " + (ex.InnerException ?? ex));
            }
        }
        if (!delivered)
            Log.Error("SendMessage: no component of \"" + objectName + "\" has a method " + methodName + "(string)");
        return delivered;
    }

    private static MethodInfo? FindReceiver(Type type, string methodName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        return type.GetMethod(methodName, flags, StringParameter) ?? type.GetMethod(methodName, flags, ObjectParameter);
    }
}
