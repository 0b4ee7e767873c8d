using Jabbo.Engine.Assets;

namespace Jabbo.Combat;

/// <summary>One integer shared at run time by every object that refers to the asset; it is not stored.</summary>
public class IntVariable : ConfigAsset
{
    public int value;
}
