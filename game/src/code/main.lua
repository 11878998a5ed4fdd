-- The game's entry: the script host runs this file, then calls Main.

function Main()
    Pelloran.Loomkit.DebugManager.Instance:Log("Main started")
    require("netdemo").Start()
    require("update_note")()
end
