// The game's required process-wide values (GameManager.gameState, GameEvents, the save record,
// the managers' instances) are shared by every test of the assembly, so its tests run one after
// another; fixtures put them back with GameStatics.Reset.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
