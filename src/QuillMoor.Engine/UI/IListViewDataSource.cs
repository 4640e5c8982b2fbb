namespace QuillMoor.Engine;

/// <summary>What a recycling list view asks about its cells.</summary>
public interface IListViewDataSource
{
    int GetNumberOfCells(UiListView list);
    /// <summary>The cell's length along the scroll axis, canvas units.</summary>
    float GetCellViewSize(UiListView list, int dataIndex);
    /// <summary>A view for the cell, usually taken from <see cref="UiListView.GetCellView{T}"/> and set up for the index.</summary>
    UiRect GetCellView(UiListView list, int dataIndex, int cellIndex);
}
