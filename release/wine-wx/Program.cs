using System.Text.Json;

// System.Text.Json's serializers for a type are code it emits at run time; each dropped options object lets the
// finalizer free that code. Under Wine 8 with the runtime's W^X on, that free is an "Internal CLR error".
for (int i = 0; i < 200; i++)
{
    var options = new JsonSerializerOptions { WriteIndented = i % 2 == 0 };
    var text = JsonSerializer.Serialize(new WindowPlace { Width = i, Height = 2 * i, Name = "w" + i }, options);
    if (JsonSerializer.Deserialize<WindowPlace>(text, options)?.Width != i)
    {
        throw new InvalidOperationException("the value did not read back");
    }
    GC.Collect();
    GC.WaitForPendingFinalizers();
}
Console.WriteLine("200 serializers made, used and freed");

public sealed class WindowPlace
{
    public int Width { get; set; }
    public int Height { get; set; }
    public string Name { get; set; } = "";
}
