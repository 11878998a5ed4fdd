-- The game's entry: the script host runs this file, then calls Main.
-- Update 1.0.1: the same entry, telling which version took over.

function Main()
    Pelloran.Loomkit.DebugManager.Instance:Log("Main started")
    require("netdemo").Start()
    Pelloran.Loomkit.DebugManager.Instance:Log("Main of update 1.0.1")
end
