using Parapet.Engine;
using Parapet.StoreWriter;

// Saves the store in the given folder again and again, each time with the next generation of
// content, and prints "saved N" once generation N is on disk. It starts from the generation it
// finds there, so a killed writer carries on where the file says it got to.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Parapet.StoreWriter DATA_FOLDER");
    return 2;
}
var store = KeyValueStore.Open(args[0]);
int generation = store.GetInt(Churn.GenerationKey);
Console.Out.WriteLine($"ready {generation}");
Console.Out.Flush();
while (true)
{
    generation++;
    Churn.Fill(store, generation);
    if (!store.Save())
    {
        Console.Error.WriteLine($"saving generation {generation} failed: {store.LastSaveProblem}");
        return 1;
    }
    Console.Out.WriteLine($"saved {generation}");
    Console.Out.Flush();
}
