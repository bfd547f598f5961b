namespace Zestora.Game;

/// <summary>
/// One level of the level table. The level file stores it by these member names, types and order
/// under the class name "Map", so none of them may be renamed, retyped or reordered.
/// </summary>
[Serializable]
public sealed class Map
{
    public int Level;
    public int TargetScore;
    public float LimitTime;
    public int[] Fruits = new int[5];
    public int Freeze;
    public int Power1;
    public int Power2;
    public int Power3;
    public int Stars;
    public bool Locked;
    public int HightScore;
}
