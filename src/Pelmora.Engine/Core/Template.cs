namespace Pelmora.Engine;

/// <summary>Placeholder until the scene graph lands.</summary>
public abstract class Template
{
}
