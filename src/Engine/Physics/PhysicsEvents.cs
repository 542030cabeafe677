/*
 * Delivers pair begins and ends synchronously, finishing one side before starting the other.
 * PhysicsWorld calls Send at the end of a step, and also at once when a collider is unregistered
 * or changes layer, so a handler that causes either can re-enter this code before its own call
 * returns.
 */
namespace Engine;

/// <summary>Tells the components of both sides of a pair that it began or ended.</summary>
internal static class PhysicsEvents
{
    /// <summary>
    /// Each side hears about the other: the collider's object, and its body's object when that is a different one.
    /// </summary>
    public static void Send(Collider a, Collider b, bool isTrigger, bool begin)
    {
        SendSide(a, b, isTrigger, begin);
        SendSide(b, a, isTrigger, begin);
    }

    static void SendSide(Collider self, Collider other, bool isTrigger, bool begin)
    {
        var own = self.SceneObject;
        SendTo(own, other, isTrigger, begin);
        var body = self.Body;
        // A collider on a child of its body's object tells the child first, then the body's
        // object; when both are one object, it is told once.
        if (body is not null && body.SceneObject != own) SendTo(body.SceneObject, other, isTrigger, begin);
    }

    static void SendTo(SceneObject target, Collider other, bool isTrigger, bool begin)
    {
        // Handlers are gathered before any is called, because a callback may change the target's
        // component list.
        var handlers = ListPool<Component>.Rent();
        var components = target._components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c._destroyed && (isTrigger ? c is ITriggerHandler : c is ICollisionHandler)) handlers.Add(c);
        }
        for (int i = 0; i < handlers.Count; i++)
        {
            var c = handlers[i];
            // An earlier handler in this loop may have destroyed this one.
            if (c._destroyed) continue;
            try
            {
                if (isTrigger)
                {
                    var handler = (ITriggerHandler)c;
                    if (begin) handler.OnTriggerEnter(other);
                    else handler.OnTriggerExit(other);
                }
                else
                {
                    var handler = (ICollisionHandler)c;
                    if (begin) handler.OnCollisionEnter(new Collision(other));
                    else handler.OnCollisionExit(new Collision(other));
                }
            }
            catch (Exception e)
            {
                // Caught per handler, so one that throws does not keep the rest from hearing.
                Log.Exception(e);
            }
        }
        ListPool<Component>.Return(handlers);
    }
}
