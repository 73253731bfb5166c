namespace Skerry.Engine;

/// <summary>
/// The thread that runs navigation bakes during play, one after the other in the order they were asked for.
/// </summary>
/// <remarks>
/// One background thread for the process, started by the first bake, that sleeps while there is nothing to bake. A
/// bake reads only its update's snapshot and fills only its update's target mesh; the main thread picks the result
/// up once <see cref="NavMeshUpdate.done"/> is set. Queuing allocates nothing.
/// </remarks>
internal static class NavBakeWorker
{
    static readonly Queue<NavMeshUpdate> Waiting = new();
    static Thread? _thread;

    /// <summary>Hands an update to the worker (main thread).</summary>
    public static void Queue(NavMeshUpdate u)
    {
        lock (Waiting)
        {
            Waiting.Enqueue(u);
            if (_thread == null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = "navigation bake" };
                _thread.Start();
            }
            Monitor.Pulse(Waiting);
        }
    }

    /// <summary>Bakes an update on the calling thread and marks it done; never throws.</summary>
    public static void Run(NavMeshUpdate u)
    {
        try
        {
            u.ready = NavMeshBuilder.Build(u.input!, u.target, out u.warning);
        }
        catch (Exception e)
        {
            u.error = e;
        }
        finally
        {
            if (u.input != null) NavBakeInput.Give(u.input);
            u.input = null;
            u.done = true;
        }
    }

    static void Loop()
    {
        while (true)
        {
            NavMeshUpdate u;
            lock (Waiting)
            {
                while (Waiting.Count == 0) Monitor.Wait(Waiting);
                u = Waiting.Dequeue();
            }
            Run(u);
        }
    }
}
