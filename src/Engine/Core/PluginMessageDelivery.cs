using System.Reflection;

namespace Mirovan.Engine.Core;

/// <summary>
/// Delivers a platform plugin's text message to a method of the object with the given name: the
/// first behaviour on it with an instance method of that name taking one string, or none.
/// </summary>
internal static class PluginMessageDelivery
{
    private const BindingFlags MethodFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static bool Deliver(string objectName, string method, string message)
    {
        GameObject? target = GameObject.Find(objectName);
        if (target == null)
        {
            return false;
        }

        foreach (Behaviour behaviour in target.GetComponents<Behaviour>())
        {
            MethodInfo? handler = behaviour.GetType().GetMethod(method, MethodFlags, [typeof(string)]);
            if (handler != null)
            {
                handler.Invoke(behaviour, [message]);
                return true;
            }
        }

        return false;
    }
}
