namespace Engine;

/// <summary>A number or short coloured text that appears at a world position, rises and fades.</summary>
public class FloatingText : Behaviour
{
}
