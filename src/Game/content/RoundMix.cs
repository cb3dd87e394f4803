namespace Qelvar.GameCore;

/// <summary>The 9 x 9 square round the partner's cell with rounded corners (three cells off each): 69 cells with the centre.</summary>
public class RoundMix : ShapeMix
{
    [Setting] int _distance = 4;

    protected override bool CentredOnSecond => true;

    protected override bool InShape(int dx, int dy) =>
        dx <= _distance && dy <= _distance && !(dx == _distance && dy >= _distance - 1) && !(dy == _distance && dx >= _distance - 1);
}
