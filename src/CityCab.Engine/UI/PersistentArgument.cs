namespace CityCab.Engine.UI;

/// <summary>How a bound handler is called: without an argument, or with the binding's number or text.</summary>
public enum PersistentArgument
{
    None,
    Int,
    String,
}
