namespace CityCab.Engine.UI;

/// <summary>A layout controller that sets its own object's rectangle (a fitter); it runs before the object's layout group.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
