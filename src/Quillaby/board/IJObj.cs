namespace Quillaby;

/// <summary>One cell: row, column and id = j + 10 i.</summary>
public class IJObj
{
    private int _j;
    public int i;
    public int id;

    public IJObj() { }

    public IJObj(int i, int j)
    {
        this.i = i;
        this.j = j;
    }

    public int j
    {
        get => _j;
        set
        {
            _j = value;
            id = value + i * 10;
        }
    }

    public override string ToString() => $"({i},{_j})";
}

/// <summary>A run group found by the run search: its cells in the order they were taken.</summary>
public class TmpArray
{
    public List<IJObj> data = new();
    public int Count => data.Count;
    public IJObj Get(int i) => data[i];
    public void Add(IJObj o) => data.Add(o);
}
