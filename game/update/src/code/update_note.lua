-- The update's own note: a script that differs from the package's, so the log shows new code took over.

return function()
    Pelloran.Loomkit.DebugManager.Instance:Log("Main of the update")
end
