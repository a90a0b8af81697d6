namespace Veltrand.Experimental.ReflectionBaker;

// The thread's controller behind IReflectionController.Instance: a static field of an interface cannot be thread-static.
internal static class ReflectionControllerSlot
{
    [ThreadStatic]
    public static IReflectionController? Current;
}
