// xunit has a Record too; in these tests the name means a move.
global using Record = Tessaly.Rules.Record;

// The game keeps its state in statics, so there is only ever one of it at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
