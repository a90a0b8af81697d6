namespace Veltrand.Experimental.Quality;

// The thread's controller behind IQualityController.Instance: a static field of an interface cannot be thread-static.
internal static class QualityControllerSlot
{
    [ThreadStatic]
    public static IQualityController? Current;

    [ThreadStatic]
    public static QualityController? Controller;
}
