-- A sample module packaged with the content: returns a greeting table.
local Hello = {}

function Hello.Greet(name)
    return "Hello, " .. tostring(name)
end

return Hello
