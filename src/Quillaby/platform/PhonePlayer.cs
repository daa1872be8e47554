using Quillaby.Engine;

namespace Quillaby;

/// <summary>A handle to an object of the phone's own code: the game only calls its methods by name with texts.</summary>
public abstract class PhoneActivity
{
    public abstract void Call(string methodName, params string[] args);
}

/// <summary>The engine's side of the phone: the way the phone's code
/// calls back into the game (by object name and method name, with one text).</summary>
public static class PhonePlayer
{
    /// <summary>Calls <paramref name="methodName"/> with <paramref name="message"/> on the scene object named
    /// <paramref name="objectName"/>, at the start of the scene's next frame, as a phone's callback arrives.
    /// An object that is not there by then gets nothing.</summary>
    public static void SendMessage(Scene scene, string objectName, string methodName, string message)
    {
        scene.Post(() =>
        {
            var target = FindObject(scene, objectName);
            if (target == null)
            {
                scene.Log.Debug($"phone callback {methodName}: no object {objectName}");
                return;
            }
            // the name comes from the phone's side: one it does not have is its mistake, not ours
            if (!Handlers.TrySend(target, methodName, message)) scene.Log.Debug($"phone callback {methodName}: {objectName} has no such handler");
        });
    }

    /// <summary>The first live object of that name, parents before children.</summary>
    public static SceneObject? FindObject(Scene scene, string name)
    {
        foreach (var root in scene.Roots.ToArray())
        {
            var found = Find(root, name);
            if (found != null) return found;
        }
        return null;

        static SceneObject? Find(SceneObject o, string name)
        {
            if (o.IsDestroyed) return null;
            if (o.Name == name) return o;
            foreach (var ch in o.Children)
            {
                var f = Find(ch, name);
                if (f != null) return f;
            }
            return null;
        }
    }
}
