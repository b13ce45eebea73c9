if (args.Length > 0 && args[0] == "physics")
{
    Kestrovane.Bench.Physics.PhysicsBench.Run();
    return;
}

Console.WriteLine("bench");
