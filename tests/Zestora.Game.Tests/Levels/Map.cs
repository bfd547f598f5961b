// The level record as level files from before this code hold it: a class named Map in no
// namespace, written by the platform's own serializer.
[Serializable]
public sealed class Map
{
    public int Level;
    public int TargetScore;
    public float LimitTime;
    public int[]? Fruits = new int[5];
    public int Freeze;
    public int Power1;
    public int Power2;
    public int Power3;
    public int Stars;
    public bool Locked;
    public int HightScore;
}
