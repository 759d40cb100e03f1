using Arena.Engine.Physics;
using Arena.Engine.Scene;

namespace Arena.Game.Actors;

/// <summary>A trigger sphere around a fighter; the game does not use it.</summary>
public class SafeZoneCharacter : Behaviour
{
    public Character? c;
    public SphereCollider? col;
    public List<Character>? listEnemyInside;

    public void SetUp(float rad)
    {
        if (listEnemyInside is null) listEnemyInside = new List<Character>();
        else listEnemyInside.Clear();
        if (col is not null) col.radius = rad;
    }
}
