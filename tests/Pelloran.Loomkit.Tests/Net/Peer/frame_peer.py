"""A game-server peer written from the wire frame table, not from the client's code.

Frame: int32 little-endian length (3 + body length, not counting itself), one reserved byte
(written 0), uint16 little-endian command id, body.

Every frame it receives is checked (reserved byte 0, length at least 3) and answered with
command id + 1 and the same body. Command 0x7001 asks for the awkward shapes instead: two frames
in one write, an empty body under 0xFFFF, and a frame whose header is split across two writes.
A frame that breaks the table is answered with command 0x7FFF and the reason as UTF-8.
Prints the port it listens on, then serves until stdin closes.
"""
import asyncio
import struct
import sys


def frame(command, body=b""):
    return struct.pack("<iBH", 3 + len(body), 0, command) + body


async def serve(reader, writer):
    try:
        while True:
            head = await reader.readexactly(4)
            (length,) = struct.unpack("<i", head)
            if length < 3:
                writer.write(frame(0x7FFF, b"length below 3: %d" % length))
                break
            rest = await reader.readexactly(length)
            reserved, command = struct.unpack("<BH", rest[:3])
            body = rest[3:]
            if reserved != 0:
                writer.write(frame(0x7FFF, b"reserved byte %d" % reserved))
            elif command == 0x7001:
                writer.write(frame(0x0201, b"one") + frame(0xFFFF))
                await writer.drain()
                split = frame(0x0202, b"split")
                writer.write(split[:3])
                await writer.drain()
                await asyncio.sleep(0.02)
                writer.write(split[3:])
            else:
                writer.write(frame((command + 1) & 0xFFFF, body))
            await writer.drain()
    except asyncio.IncompleteReadError:
        pass
    finally:
        writer.close()


async def main():
    server = await asyncio.start_server(serve, "127.0.0.1", 0)
    print(server.sockets[0].getsockname()[1], flush=True)
    loop = asyncio.get_running_loop()
    await loop.run_in_executor(None, sys.stdin.read)
    server.close()


asyncio.run(main())
