using System.Collections;

namespace Quillrun;

/// <summary>The reorder arrows' move: one place up or down, then the editable rows are rebuilt.</summary>
public static class ListMoves
{
    public static void Move(IList list, bool isUpButton, int itemIndex, Action rebuild)
    {
        var item = list[itemIndex];
        list.RemoveAt(itemIndex);
        list.Insert(isUpButton ? itemIndex - 1 : itemIndex + 1, item);
        rebuild();
    }
}
