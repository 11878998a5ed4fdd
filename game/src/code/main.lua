-- The game's entry: the script host runs this file, then calls Main.

function Main()
    Pelloran.Loomkit.DebugManager.Instance:Log("Main started")
    require("update_note")()
    require("game").Start()
end
