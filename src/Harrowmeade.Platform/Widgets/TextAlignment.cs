/*
 * Names nine text positions row by row, so Right is 5: row 5 / 3 = 1, column 5 % 3 = 2.
 */
namespace Harrowmeade.Platform.Widgets;

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
