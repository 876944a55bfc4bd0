// xunit has a Record too; in these tests the name means a move.
global using Record = Tessaly.Rules.Record;
