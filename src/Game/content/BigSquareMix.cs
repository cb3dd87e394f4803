namespace Qelvar.GameCore;

/// <summary>The 7 x 7 square round the dragged chip's new cell, without its four corners: 45 cells with the centre.</summary>
public class BigSquareMix : ShapeMix
{
    [Setting] int _distance = 3;

    protected override bool CentredOnSecond => false;

    protected override bool InShape(int dx, int dy) => dx <= _distance && dy <= _distance && !(dx == _distance && dy == _distance);
}
